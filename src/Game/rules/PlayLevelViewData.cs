using Engine.Core;
using Engine.Templates;

/// <summary>What the presenter needs to build the current level: its template (cached when preloaded) and tutorial flag.</summary>
public sealed class PlayLevelViewData
{
    public readonly string templateName;
    public readonly bool isTutorial;
    /// <summary>The template that was looked for, also when it was not found (error messages name it).</summary>
    public readonly string requestedTemplateName;
    Template? _templateCache;

    /// <summary>From a loaded template; a missing one leaves the data empty with a warning.</summary>
    /// <param name="requestedName">The template that was looked for, named in the warning.</param>
    public PlayLevelViewData(Template? template, bool isTutorial, string requestedName = "")
    {
        requestedTemplateName = requestedName;
        if (template == null)
        {
            Log.Warning($"[PlayLevelViewData] LevelView template is missing: {LevelData.TemplateDirPath}/{requestedName}");
            templateName = "";
            return;
        }
        _templateCache = template;
        // The resource name, not the root object's name, is what loads the template again.
        templateName = Path.GetFileName(template.ResourcePath);
        this.isTutorial = isTutorial;
    }

    public PlayLevelViewData(string templateName, bool isTutorial)
    {
        this.templateName = templateName;
        requestedTemplateName = templateName;
        this.isTutorial = isTutorial;
    }

    public bool TryLoadLevelTemplate(out Template? template)
    {
        template = _templateCache ?? LevelData.ResourcesLoadTemplate(templateName);
        return template != null;
    }

    public void ClearLevelPreLoadCache() => _templateCache = null;
}
