using Engine.Templates;

/// <summary>One level of a bundle: the template under "LevelViews/" and whether it carries tutorial gimmicks.</summary>
public sealed class LevelData : MemoRecord
{
    public const string TemplateDirPath = "LevelViews";

    string _templateName = "";
    bool _isTutorial;

    public LevelData() { }

    public LevelData(string templateName, bool isTutorial = false)
    {
        _templateName = templateName;
        _isTutorial = isTutorial;
    }

    public string templateName => _templateName;
    public bool isTutorial => _isTutorial;

    /// <summary>The level template "LevelViews/" + <paramref name="name"/>, or null when there is none.</summary>
    public static Template? ResourcesLoadTemplate(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return Template.Load(TemplateDirPath + "/" + name);
    }
}
