/*
 * Checks the asset cache with a small JSON-loaded type whose text and disposal the tests can see.
 * Each test gets a fresh temporary root, because xUnit constructs the class anew per test. Files
 * are rewritten between loads to tell a cached object from a fresh read.
 */
using Engine.Content;
using Engine.Core;

namespace Engine.Tests.Content;

[Trait("Tier", "Unit")]
public sealed class ResourcesTests : EngineTest
{
    public sealed class Note : IDisposable
    {
        public string Text = "";
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    readonly string _oldRoot = ContentPath.Root;
    readonly string _root = Path.Combine(Path.GetTempPath(), "res-" + Guid.NewGuid().ToString("N"));

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "N"));
        ContentPath.Root = _root;
        // Assets cached under the previous root would otherwise still answer for the same paths.
        Resources.UnloadAll();
        // Text starting with '!' stands for bad content, which gives the tests a loader failure on
        // demand. The loader receives the path without its extension, so it adds .json for the
        // message.
        Resources.RegisterJsonLoader<Note>(static (text, path) =>
            text.StartsWith('!') ? throw new ContentException(path + ".json", "", "text", "starts with '!'") : new Note { Text = text });
    }

    public override void Dispose()
    {
        Resources.UnloadAll();
        ContentPath.Root = _oldRoot;
        try { Directory.Delete(_root, true); } catch (IOException) { }
        base.Dispose();
    }

    void Write(string path, string text) => File.WriteAllText(Path.Combine(_root, path + ".json"), text);

    [Fact]
    public void A_loaded_asset_is_cached_until_unloaded_and_then_read_again()
    {
        Write("N/a", "one");
        var first = Resources.Load<Note>("N/a")!;
        // The file changes while the asset is cached; the next load must not notice, and the one
        // after Unload must.
        Write("N/a", "two");
        Assert.Same(first, Resources.Load<Note>("N/a"));

        Resources.Unload(first);
        Assert.True(first.Disposed);
        var again = Resources.Load<Note>("N/a")!;
        Assert.NotSame(first, again);
        Assert.Equal("two", again.Text);

        Resources.UnloadAll();
        Assert.True(again.Disposed);
    }

    [Fact]
    public void A_missing_asset_is_not_remembered_as_missing()
    {
        Assert.Null(Resources.Load<Note>("N/later"));
        Write("N/later", "here now");
        Assert.Equal("here now", Resources.Load<Note>("N/later")!.Text);
        // A missing file is an ordinary null result, with neither a warning nor an error.
        Assert.Equal(0, Log.WarningCount + Log.ErrorCount);
    }

    [Fact]
    public void A_content_error_is_logged_with_its_file_and_gives_null()
    {
        Write("N/bad", "!oops");
        var errors = new List<string>();
        Log.MessageReceived += (m, _, type) => { if (type == LogType.Error) errors.Add(m); };

        Assert.Null(Resources.Load<Note>("N/bad"));

        var e = Assert.Single(errors);
        Assert.Contains("N/bad.json", e);
        Assert.Contains("field 'text'", e);
        // A failed load must not be cached either, so a corrected file loads without an unload
        // first.
        Write("N/bad", "fixed");
        Assert.Equal("fixed", Resources.Load<Note>("N/bad")!.Text);
    }

    [Fact]
    public void An_asset_type_without_a_loader_is_an_error_not_a_crash()
    {
        // No file N/a exists here, but a missing file logs nothing, so the one error comes from
        // the type having no loader.
        Assert.Null(Resources.Load<Uri>("N/a"));
        Assert.Equal(1, Log.ErrorCount);
    }
}
