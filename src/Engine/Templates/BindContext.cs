using Engine.Scene;

namespace Engine.Templates;

/// <summary>Where a value is being bound: the file, the object path and the field (for error messages) and the object references resolve from.</summary>
public readonly struct BindContext
{
    public BindContext(string file, GameObject? owner, Transform? root, string objectPath, string field)
    {
        File = file; Owner = owner; Root = root; ObjectPath = objectPath; Field = field;
    }

    public string File { get; }
    /// <summary>The object whose component is bound; relative paths start here. Null for data assets.</summary>
    public GameObject? Owner { get; }
    /// <summary>The template's root; paths starting with '/' start here.</summary>
    public Transform? Root { get; }
    public string ObjectPath { get; }
    public string Field { get; }

    public BindContext WithField(string field) => new(File, Owner, Root, ObjectPath, field);

    public Content.ContentException Error(string problem) => new(File, ObjectPath, Field, problem);
}
