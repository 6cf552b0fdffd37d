namespace Engine.Content;

/// <summary>Resolves resource paths inside the content folder and refuses anything that would leave it.</summary>
public static class ContentPath
{
    /// <summary>Absolute content folder. Defaults to "content" beside the executable.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Full path of <paramref name="resourcePath"/> + <paramref name="extension"/> inside <see cref="Root"/>,
    /// or null when the name is rooted, contains "..", or resolves outside the folder.
    /// </summary>
    public static string? Resolve(string resourcePath, string extension = "")
    {
        if (string.IsNullOrWhiteSpace(resourcePath)) return null;
        if (Path.IsPathRooted(resourcePath) || resourcePath.StartsWith('/') || resourcePath.StartsWith('\\')) return null;
        foreach (var part in resourcePath.Split('/', '\\'))
            if (part == "..") return null;
        if (resourcePath.IndexOf('\0') >= 0 || resourcePath.Contains(':')) return null;
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, resourcePath + extension));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }
}
