using Engine.Core;
using RL = Raylib_cs;

namespace Engine.Rendering;

/// <summary>Conversions between engine values and raylib's.</summary>
internal static class RaylibConvert
{
    public static RL.Color ToRaylib(Color c) =>
        new(Texture2D.ToByte(c.r), Texture2D.ToByte(c.g), Texture2D.ToByte(c.b), Texture2D.ToByte(c.a));
}
