namespace ContentLint;

/// <summary>One problem in the content: the file, the object path inside it, the field and what is wrong.</summary>
public sealed record Finding(string File, string ObjectPath, string Field, string Problem)
{
    public static Finding Of(Engine.Content.ContentException e) => new(e.File, e.ObjectPath, e.Field, e.Problem);

    public override string ToString() => $"{File}: object '{ObjectPath}', field '{Field}': {Problem}";
}
