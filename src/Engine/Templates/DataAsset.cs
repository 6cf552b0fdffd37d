using System.Text.Json;
using Engine.Content;

namespace Engine.Templates;

/// <summary>Data assets: plain records stored as JSON files under the content folder and loaded by resource path.</summary>
public static class DataAsset
{
    /// <summary>Registers T as a data asset kind: "path" loads "content/path.json" into a new T.</summary>
    public static void Register<T>() where T : class =>
        Resources.RegisterJsonLoader<T>((text, path) => FromJson<T>(text, path + ".json"));

    /// <summary>Builds a T from JSON text; throws <see cref="ContentException"/> naming the file and field on bad content.</summary>
    public static T FromJson<T>(string text, string file) where T : class
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return FieldBinder.BindRecord<T>(doc.RootElement, file);
        }
        catch (JsonException e)
        {
            throw new ContentException(file, "", "", $"invalid JSON at line {e.LineNumber + 1}: {e.Message}");
        }
    }
}
