/*
 * Walks a template's JSON tree depth first and appends a finding for each property name outside a
 * fixed set of known keys. Check tests one object node, hands its "components" and "set" arrays to
 * Each, then calls itself on the "children", so a parent's findings precede its children's. Values
 * are not judged: a list that is absent or not an array is passed over.
 */
using System.Text.Json;

namespace ContentLint;

/// <summary>
/// The template loader skips keys of an object node it does not know, so a misspelt "children" or "fields" would
/// silently drop a part; this walk names such keys. Field names inside "fields" are the binder's to check.
/// </summary>
static class NodeKeys
{
    /// <summary>
    /// Ordinal comparison makes case count, so "Children" is reported.
    /// </summary>
    static readonly HashSet<string> Node = new(StringComparer.Ordinal)
        { "name", "active", "tag", "layer", "position", "rotation", "scale", "components", "children", "template", "set" };
    static readonly HashSet<string> Component = new(StringComparer.Ordinal) { "type", "enabled", "fields" };
    static readonly HashSet<string> Change = new(StringComparer.Ordinal) { "path", "type", "fields" };

    public static void Check(JsonElement node, string file, string parentPath, List<Finding> findings)
    {
        // TryGetProperty and EnumerateObject throw on anything but an object.
        if (node.ValueKind != JsonValueKind.Object) return;
        var name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "GameObject";
        // An empty parentPath marks the root: "Level" stays "Level", and its child "Arm" becomes
        // "Level/Arm".
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        foreach (var p in node.EnumerateObject())
            if (!Node.Contains(p.Name)) findings.Add(new Finding(file, path, p.Name, $"an object has no key '{p.Name}' (known: {string.Join(", ", Node)})"));
        Each(node, "components", Component, file, path, findings);
        Each(node, "set", Change, file, path, findings);
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var child in children.EnumerateArray()) Check(child, file, path, findings);
    }

    static void Each(JsonElement node, string key, HashSet<string> known, string file, string path, List<Finding> findings)
    {
        if (!node.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array) return;
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Object)
                foreach (var p in item.EnumerateObject())
                    if (!known.Contains(p.Name)) findings.Add(new Finding(file, path, $"{key}[{i}].{p.Name}", $"an entry of '{key}' has no key '{p.Name}' (known: {string.Join(", ", known)})"));
            // Non-object entries count too, keeping the index equal to the array position: [5,
            // {"typ": 1}] under "components" yields "components[1].typ".
            i++;
        }
    }
}
