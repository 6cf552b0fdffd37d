using Engine.Core;
using Engine.Rendering.Components;
using Engine.Rendering.Pipeline;
using Engine.Rendering.Textures;
using Engine.Runtime;
using RL = Raylib_cs;

namespace Engine.Rendering.Host;

/// <summary>
/// The frame's drawing: the main camera's 3D scene into a target of window size × <see cref="Screen.RenderScale"/>,
/// stretched to the window, then <see cref="ScreenPasses.DrawAll"/> (UI, overlays), then present. At the highest
/// quality with full render scale the scene is drawn straight into the multisampled window instead; a scene drawn
/// through the target gets an edge smoothing pass (<see cref="EdgeSmoothing"/>) on its way to the window. Without a
/// window it only drops the queued lines.
/// </summary>
public sealed class RaylibRenderStage : IRenderStage
{
    RenderTexture? _target;

    /// <summary>Whether a scene drawn without multisampling gets the edge smoothing pass (on by default).</summary>
    public bool SmoothEdges { get; set; } = true;

    /// <summary>Frames presented so far.</summary>
    public int FramesRendered { get; private set; }

    /// <summary>Size of the 3D target of the last frame (the window size when drawn directly).</summary>
    public (int Width, int Height) SceneSize { get; private set; }

    public void Render()
    {
        if (!Screen.HasWindow || !Window.IsOpen)
        {
            Lines.Expire();
            return;
        }
        Window.SyncSize();
        int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        int sw = Math.Max(1, (int)MathF.Round(w * Screen.RenderScale)), sh = Math.Max(1, (int)MathF.Round(h * Screen.RenderScale));
        // only a multisampled window smooths edges itself; everything else goes through the target and the edge pass
        bool direct = sw == w && sh == h && Screen.QualityLevel >= 2 && Window.HasMsaa;

        RenderStats.BeginFrame();
        RL.Raylib.BeginDrawing();
        RenderStats.Pass();
        var cam = Camera.Main;
        if (cam == null)
        {
            RL.Raylib.ClearBackground(RaylibConvert.ToRaylib(RenderSettings.FogColor));
            Lines.Expire();
            SceneSize = (w, h);
        }
        else if (direct)
        {
            SceneRenderer.Render(cam, w, h);
            SceneSize = (w, h);
        }
        else
        {
            if (_target == null || _target.Width != sw || _target.Height != sh)
            {
                _target?.Dispose();
                _target = new RenderTexture(sw, sh) { Name = "Scene", FilterMode = FilterMode.Bilinear };
            }
            _target.Begin();
            RenderStats.Pass();
            SceneRenderer.Render(cam, sw, sh);
            _target.End();
            var rt = _target.Target;
            bool smooth = SmoothEdges && EdgeSmoothing.Begin(sw, sh);
            RenderStats.Flush();
            RenderStats.Immediate(rt.Texture.Id, RenderStats.Primitive.Quads, 4);
            // render targets are stored bottom-up: a negative source height flips them upright
            RL.Raylib.DrawTexturePro(rt.Texture, new RL.Rectangle(0, 0, sw, -sh), new RL.Rectangle(0, 0, w, h),
                System.Numerics.Vector2.Zero, 0f, RL.Color.White);
            if (smooth) EdgeSmoothing.End();
            SceneSize = (sw, sh);
        }
        ScreenPasses.DrawAll();
        Window.TakePendingScreenshot();
        RL.Raylib.EndDrawing();
        RenderStats.EndFrame();
        if (OperatingSystem.IsLinux()) X11Display.DropHeldKeyEvents();
        FramesRendered++;
    }
}
