namespace Engine.Content;

/// <summary>Bad content: the message names the file, the object path and the field.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string objectPath, string field, string problem)
        : base($"Content error in {file}: object '{objectPath}', field '{field}': {problem}")
    {
        File = file; ObjectPath = objectPath; Field = field; Problem = problem;
    }

    public string File { get; }
    public string ObjectPath { get; }
    public string Field { get; }
    public string Problem { get; }
}
