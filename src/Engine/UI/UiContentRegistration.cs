using System.Runtime.CompilerServices;
using Engine.Content;

namespace Engine.UI;

/// <summary>Makes sprites (PNG) and fonts (TTF/OTF) loadable by resource path as soon as the engine assembly loads.</summary>
internal static class UiContentRegistration
{
#pragma warning disable CA2255 // the engine registers its own asset kinds once, before any template is read
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Resources.RegisterLoader<Sprite>(Sprite.LoadFromContent);
        Resources.RegisterLoader<UiFont>(UiFont.LoadFromContent);
    }
}
