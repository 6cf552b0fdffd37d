using System.Reflection;
using System.Text.Json;
using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Engine.Platform;
using Engine.Runtime;
using Engine.Scene;
using Engine.Templates;

namespace ContentLint;

/// <summary>What one lint run saw and found.</summary>
public sealed record LintReport(int FileCount, IReadOnlyList<Finding> Findings);

/// <summary>
/// Loads every JSON file of a content folder with the game's own loaders (templates through <see cref="Template"/>,
/// data assets through <see cref="DataAsset"/>) and collects each problem as file, object path and field.
/// A file the loader refuses gives its first error; a file that loads is then checked further (references by
/// name, and for levels the parts, reach, overlaps and colours).
/// </summary>
public static class ContentLinter
{
    public static LintReport Run(string contentRoot)
    {
        var findings = new List<Finding>();
        var oldRoot = ContentPath.Root;
        bool oldConsole = Log.ConsoleEnabled;
        var files = Directory.GetFiles(contentRoot, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        try
        {
            ContentPath.Root = Path.GetFullPath(contentRoot);
            Resources.UnloadAll();
            Log.ConsoleEnabled = false;
            PrepareEngine();
            foreach (var full in files)
            {
                var rel = Path.GetRelativePath(ContentPath.Root, full).Replace('\\', '/');
                var resource = rel[..^".json".Length];
                AbTests.ClearGlobal(); // the game scene registers its switches once per build
                using var errors = new LoggedErrors(rel, findings);
                LintFile(resource, rel, File.ReadAllText(full), findings);
            }
        }
        finally
        {
            SceneGraph.Reset();
            PhysicsWorld.Reset();
            ContentPath.Root = oldRoot;
            Resources.UnloadAll();
            Log.ConsoleEnabled = oldConsole;
        }
        return new LintReport(files.Length, findings);
    }

    // the engine as a headless run sets it up: a scene, a physics world, the game's layers and components
    static void PrepareEngine()
    {
        SceneGraph.Reset();
        Time.Reset();
        Application.Reset();
        Application.IsHeadless = true;
        Preferences.Open(null);
        PlatformServices.Reset();
        PhysicsWorld.Reset();
        _ = new EngineLoop { Physics = new PhysicsWorld() };
        Engine.Audio.AudioClip.RegisterLoader(); // a template may name a sound; no device is opened to load it
        GameLayers.Define();
        ComponentRegistry.Register(typeof(LevelView).Assembly);
        new DebugParameters().SetGlobal();
    }

    static void LintFile(string resource, string file, string text, List<Finding> findings)
    {
        if (resource.StartsWith(ContentKinds.MaterialDir + "/", StringComparison.Ordinal))
        {
            LintMaterial(file, text, findings);
            return;
        }
        var kind = ContentKinds.DataKindOf(resource);
        if (kind != null)
        {
            LintDataAsset(kind, resource, file, text, findings);
            return;
        }
        Template template;
        try { template = Template.Parse(text, resource, file); }
        catch (ContentException e) { findings.Add(Finding.Of(e)); return; }

        using (var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            NodeKeys.Check(doc.RootElement, file, "", findings);

        GameObject go;
        try { go = template.InstantiateOrThrow(null); }
        catch (ContentException e) { findings.Add(Finding.Of(e)); return; }
        try
        {
            var level = go.GetComponent<LevelView>();
            if (level != null) LevelLint.Check(level, file, findings);
            else if (resource.StartsWith(LevelData.TemplateDirPath + "/", StringComparison.Ordinal))
                findings.Add(new Finding(file, template.Name, nameof(LevelView), "a level template needs a LevelView on its root object"));
        }
        finally { GameObject.DestroyImmediate(go); }
    }

    static void LintMaterial(string file, string text, List<Finding> findings)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Engine.Rendering.Assets.RenderingContent.MaterialFrom(doc.RootElement, new BindContext(file, null, null, "", ""));
        }
        catch (JsonException e) { findings.Add(new Finding(file, "", "", $"invalid JSON at line {e.LineNumber + 1}: {e.Message}")); }
        catch (ContentException e) { findings.Add(Finding.Of(e)); }
    }

    static readonly MethodInfo FromJson = typeof(DataAsset).GetMethod(nameof(DataAsset.FromJson))!;

    static void LintDataAsset(Type kind, string resource, string file, string text, List<Finding> findings)
    {
        object asset;
        try { asset = FromJson.MakeGenericMethod(kind).Invoke(null, new object[] { text, file })!; }
        catch (TargetInvocationException t)
        {
            var inner = t.InnerException ?? t;
            findings.Add(inner is ContentException ce ? Finding.Of(ce) : new Finding(file, "", "", $"{inner.GetType().Name}: {inner.Message}"));
            return;
        }
        ContentKinds.CheckReferences(asset, file, findings);
    }

    /// <summary>Errors the game logs while a file is checked (a component that finds a part missing as it wakes) count as findings of that file.</summary>
    sealed class LoggedErrors : IDisposable
    {
        readonly string _file;
        readonly List<Finding> _findings;

        public LoggedErrors(string file, List<Finding> findings)
        {
            _file = file;
            _findings = findings;
            Log.MessageReceived += OnMessage;
        }

        void OnMessage(string message, string stackTrace, LogType type)
        {
            if (type is LogType.Error or LogType.Exception) _findings.Add(new Finding(_file, "", "(log)", message));
        }

        public void Dispose() => Log.MessageReceived -= OnMessage;
    }
}
