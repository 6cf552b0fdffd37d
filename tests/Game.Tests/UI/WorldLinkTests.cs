/*
 * Checks the step between window pixels and the 3D world in both directions. The constructor sets
 * up a camera above and behind the origin, tilted by 42 degrees, which the first two tests use:
 * one sends a ray through a UI element and projects it back, the other taps a world-space canvas
 * at its projected position. The last test needs no camera and shapes a screen target with a
 * collider.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using Game.Tests.Support;
using RuduVud.Scripts.Views.Ui;

namespace Game.Tests.UI;

/// <summary>Where the screen UI meets the 3D world: rays to UI elements, world-space canvases, shaped hit areas.</summary>
[Trait("Tier", "Scene")]
public class WorldLinkTests : IDisposable
{
    readonly UiScene _s = new(540, 960);
    readonly Engine.Rendering.Components.Camera _camera;

    public WorldLinkTests()
    {
        var rig = new GameObject("CameraRig");
        rig.AddComponent<CameraView>();
        _camera = rig.AddComponent<Engine.Rendering.Components.Camera>();
        rig.Transform.Position = new Vector3(0f, 10f, -14f);
        rig.Transform.Rotation = MathUtil.Euler(42f, 0f, 0f);
    }

    public void Dispose() => _s.Dispose();

    [Fact]
    public void The_ray_to_a_ui_element_passes_where_the_element_is_seen()
    {
        GameObject.DestroyImmediate(_s.Canvas.GameObject);
        var ui = Template.Load("UI/GameUI")!.Instantiate()!;
        var vc = ui.GetComponent<ViewController>()!;
        // Gives the controller the test's camera, from which the ray is calculated.
        Fields.Set(vc.views, "camera", _camera.GetComponent<CameraView>());

        var counter = vc.ui.pointCounter!.GetUiPosition();
        var ray = vc.CalcRayToUiView(counter);
        // The dot product with the forward direction is the origin's depth in front of the camera,
        // so the ray has to start on the near plane.
        Assert.Equal(_camera.NearClipPlane, Vector3.Dot(ray.Origin - _camera.Transform.Position, _camera.Transform.Forward), 3);
        // Points along a ray through the eye share one pixel, so the distance of 10 is free to
        // choose.
        var seen = _camera.WorldToScreenPoint(ray.GetPoint(10f));
        Assert.Equal(counter.X, seen.X, 1);
        Assert.Equal(counter.Y, seen.Y, 1);
        // Window y grows downwards, so a small value means near the top.
        Assert.True(counter.Y < 200f, "the counter is near the top, so its ray points up the screen");
    }

    [Fact]
    public void A_billboard_canvas_is_drawn_and_hit_where_the_camera_sees_it_and_faces_the_camera()
    {
        var canvas = new GameObject("Label").AddComponent<Canvas>();
        canvas.Rect.SizeDelta = new Vector2(200, 100);
        canvas.Transform.Position = new Vector3(0f, 0f, 6f);
        var target = new GameObject("Hit");
        target.Transform.SetParent(canvas.Transform, false);
        target.AddComponent<UiRect>().Stretch();
        var hit = target.AddComponent<PointerHandler>();
        var view = canvas.GameObject.AddComponent<BillboardCanvasView>();
        Fields.Set(view, "canvas", canvas);

        view.Initialize(_camera);
        view.ManualUpdate(UiScene.Dt);

        Assert.Equal(CanvasRenderMode.WorldSpace, canvas.RenderMode);
        // The canvas takes over the camera's rotation, which keeps it parallel to the picture
        // rather than turned towards the camera's position.
        Assert.Equal(_camera.Transform.Rotation, canvas.Transform.Rotation);
        var seen = _camera.WorldToScreenPoint(canvas.Transform.Position);
        _s.Tap(new Vector2(seen.X, seen.Y));
        // Both flags are read after the tap's two frames, so the press flag has to outlast the
        // release frame.
        Assert.True(hit.JustPointerDown && hit.JustClicked);
    }

    [Fact]
    public void A_collider_shapes_the_hit_area_of_a_screen_target()
    {
        var area = _s.Element("Round", new Vector2(400, 400), new Vector2(0.5f, 0.5f));
        var target = area.GameObject.AddComponent<RaycastTarget2D>();
        var poller = area.GameObject.AddComponent<ScreenInputPoller>();
        poller.Initialize(ScreenInputPoller.NormalizeBase.ScreenWidth);
        // on a screen overlay window pixels are the collider's units: a disc of 80 px round the centre (270, 480)
        var disc = new GameObject("Disc").AddComponent<CircleCollider2D>();
        disc.Transform.Position = new Vector3(270f, 480f, 0f);
        disc.Radius = 80f;
        Fields.Set(target, "collider2D", disc);
        var downs = 0;
        _s.Driver.OnUpdate = () => { if (poller.pointerDown) downs++; };
        _s.Driver.OnLateUpdate = poller.ClearInput;

        // The offset from the centre is (100, 80), a distance of 128: more than the radius of 80,
        // yet within the rectangle's 200 on both axes.
        _s.Tap(new Vector2(370, 560)); // inside the rectangle, outside the disc
        Assert.Equal(0, downs);
        Assert.False(target.Raycast(new Vector2(370, 560), null));
        // Here the offset is (30, 20), a distance of 36, so the disc is hit.
        _s.Tap(new Vector2(300, 500));
        Assert.Equal(1, downs);
        Assert.True(target.Raycast(new Vector2(300, 500), null));
    }
}
