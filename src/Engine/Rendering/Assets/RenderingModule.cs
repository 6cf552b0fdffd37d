using System.Runtime.CompilerServices;

namespace Engine.Rendering.Assets;

internal static class RenderingModule
{
    // Templates may bind a Material or Mesh field before any rendering type has been touched (headless runs, tests),
    // so the converters must exist as soon as the engine is loaded, not on first use.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Init() => RenderingContent.EnsureRegistered();
#pragma warning restore CA2255
}
