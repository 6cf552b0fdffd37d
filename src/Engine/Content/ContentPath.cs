namespace Engine.Content;

/// <summary>Resolves resource paths inside the content folder and refuses anything that would leave it.</summary>
public static class ContentPath
{
    /// <summary>Absolute content folder. Defaults to "content" beside the executable.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Full path of <paramref name="resourcePath"/> + <paramref name="extension"/> inside <see cref="Root"/>,
    /// or null when the name is rooted, contains "..", or resolves outside the folder, symbolic links followed.
    /// </summary>
    public static string? Resolve(string resourcePath, string extension = "")
    {
        var full = Resolve(resourcePath, extension, out bool byLink);
        if (byLink) Core.Log.Warning($"Content: refused '{resourcePath}{extension}' (a link leads outside the content folder).");
        return full;
    }

    /// <summary>As <see cref="Resolve(string, string)"/>, silent; <paramref name="byLink"/> tells that only a link led out.</summary>
    internal static string? Resolve(string resourcePath, string extension, out bool byLink)
    {
        byLink = false;
        if (string.IsNullOrWhiteSpace(resourcePath)) return null;
        if (Path.IsPathRooted(resourcePath) || resourcePath.StartsWith('/') || resourcePath.StartsWith('\\')) return null;
        foreach (var part in resourcePath.Split('/', '\\'))
            if (part == "..") return null;
        if (resourcePath.IndexOf('\0') >= 0 || resourcePath.Contains(':')) return null;
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, resourcePath + extension));
        if (!Inside(full, root)) return null;
        // the text is inside; a link on the way may still lead out, so the real places are compared too
        var realRoot = RealPath(root);
        var real = RealPath(full);
        if (realRoot != null && real != null && Inside(real, realRoot)) return full;
        byLink = true;
        return null;
    }

    static bool Inside(string full, string root)
    {
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal);
    }

    /// <summary>
    /// <paramref name="full"/> with every symbolic link on the way replaced by its target; parts that do not exist
    /// are kept as written. Null for a loop of links.
    /// </summary>
    internal static string? RealPath(string full, int depth = 0)
    {
        if (depth > 32) return null;
        var rootOfPath = Path.GetPathRoot(full) ?? "";
        var current = rootOfPath;
        var parts = full[rootOfPath.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            var next = Path.Combine(current, parts[i]);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget != null)
            {
                var target = info.LinkTarget;
                var absolute = Path.GetFullPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target));
                var resolved = RealPath(absolute, depth + 1);
                if (resolved == null) return null;
                next = resolved;
            }
            else if (!info.Exists)
            {
                // nothing further exists, so nothing further can be a link
                return Path.Combine(next, Path.Combine(parts[(i + 1)..]));
            }
            current = next;
        }
        return current;
    }
}
