using System.Runtime.CompilerServices;
using Engine.Content;
using Engine.Templates;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>Makes curves readable from template JSON and sprites loadable by resource path, as soon as the engine loads.</summary>
internal static class UiContentRegistration
{
#pragma warning disable CA2255 // the engine registers its own content types once, before any template is read
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        FieldBinder.RegisterConverter(typeof(Curve), static (JsonElementValue, in ctx) => Curve.FromJson(JsonElementValue, ctx));
        Resources.RegisterLoader<Sprite>(Sprite.LoadFromContent);
    }
}
