/*
 * Checks which object HitTest returns for a screen point. Canvases are tried by sort order, and
 * within one the object drawn last wins, subject to active state, groups, masks and image shape;
 * the play area is the fallback when nothing is hit. Tests build small overlapping layouts, ask
 * for a point, then change one property and ask again. Canvas.WorldToScreen is static, so the test
 * that sets it also clears it.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

[Trait("Tier", "Scene")]
public class HitTestTests
{
    /// <summary>
    /// The middle of the fixture's screen, where elements with a centre anchor and no offset
    /// overlap. A default box reaches 200 from it each way.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960);

    static GameObject Box(UiFixture f, string name, Transform? parent = null, float size = 400)
    {
        var r = f.Element(name, new Vector2(size, size), new Vector2(0.5f, 0.5f), Vector2.Zero, parent);
        r.GameObject.AddComponent<Image>();
        return r.GameObject;
    }

    [Fact]
    public void Later_sibling_is_on_top_and_children_over_their_parent()
    {
        using var f = new UiFixture();
        var first = Box(f, "First");
        var second = Box(f, "Second");
        Assert.Same(second, f.Events.HitTest(Centre));

        var child = Box(f, "Child", first.Transform, 100);
        // Moves First behind Second in sibling order, and so on top of it. The child is carried
        // along and now beats Second as well.
        first.Transform.SetSiblingIndex(1);
        Assert.Same(child, f.Events.HitTest(Centre));
        // outside the child but inside its parent
        Assert.Same(first, f.Events.HitTest(Centre + new Vector2(150, 0)));
    }

    [Fact]
    public void Skips_inactive_objects_groups_that_do_not_block_and_non_targets()
    {
        using var f = new UiFixture();
        var bottom = Box(f, "Bottom");
        // The group root has no graphic, so it can never be the answer itself.
        var groupRoot = f.Element("Group", new Vector2(400, 400), new Vector2(0.5f, 0.5f), Vector2.Zero).GameObject;
        var group = groupRoot.AddComponent<CanvasGroup>();
        var inGroup = Box(f, "InGroup", groupRoot.Transform);
        var top = Box(f, "Top");

        top.SetActive(false);
        Assert.Same(inGroup, f.Events.HitTest(Centre));
        // A group that does not block takes its whole subtree out of the test, so the hit falls
        // through to the box below.
        group.BlocksRaycasts = false;
        Assert.Same(bottom, f.Events.HitTest(Centre));
        // Blocking is restored before the image is changed, so that the next miss can only come
        // from RaycastTarget.
        group.BlocksRaycasts = true;
        inGroup.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Same(bottom, f.Events.HitTest(Centre));
        inGroup.GetComponent<Image>()!.Enabled = false;
        // The target flag is set again so that only the disabled image explains the miss.
        inGroup.GetComponent<Image>()!.RaycastTarget = true;
        Assert.Same(bottom, f.Events.HitTest(Centre));
    }

    [Fact]
    public void Higher_sort_order_canvas_wins_then_the_play_area_catches_the_rest()
    {
        using var f = new UiFixture();
        var low = Box(f, "Low");
        var overlay = new GameObject("Overlay").AddComponent<Canvas>();
        overlay.SortOrder = 10;
        // High reaches 100 from the centre and Low 200, so the point 150 to the right is over Low
        // alone.
        var high = Box(f, "High", overlay.Transform, 200);
        var playArea = new GameObject("PlayArea");
        f.Events.PlayArea = playArea;

        Assert.Same(high, f.Events.HitTest(Centre));
        Assert.Same(low, f.Events.HitTest(Centre + new Vector2(150, 0)));
        Assert.Same(playArea, f.Events.HitTest(new Vector2(10, 10)));
        // HitCanvases looks at the UI only; the fallback to the play area belongs to HitTest.
        Assert.Null(f.Events.HitCanvases(new Vector2(10, 10)));

        // Raising the fixture's canvas above the overlay's 10 turns the result round at the same
        // point.
        f.Canvas.SortOrder = 20;
        Assert.Same(low, f.Events.HitTest(Centre));
    }

    [Fact]
    public void Mask_clips_hits_to_its_rectangle()
    {
        using var f = new UiFixture();
        var viewport = f.Element("Viewport", new Vector2(400, 400), new Vector2(0.5f, 0.5f), Vector2.Zero);
        viewport.GameObject.AddComponent<RectMask>();
        // Starts at the viewport's left edge, x 340, and runs to 1340, while the mask ends at 740.
        // The second point, x 940, is therefore on the item but outside the mask.
        var item = f.Element("Item", new Vector2(1000, 100), new Vector2(0, 0.5f), Vector2.Zero, viewport.Transform);
        item.Pivot = new Vector2(0, 0.5f);
        item.GameObject.AddComponent<Image>();

        Assert.Same(item.GameObject, f.Events.HitTest(Centre));
        Assert.Null(f.Events.HitTest(Centre + new Vector2(400, 0))); // item reaches here, the mask does not
    }

    [Fact]
    public void World_canvas_follows_the_projection_and_hides_without_one()
    {
        using var f = new UiFixture();
        var world = new GameObject("Label").AddComponent<Canvas>();
        world.RenderMode = CanvasRenderMode.WorldSpace;
        world.Rect.SizeDelta = new Vector2(200, 100);
        world.Transform.Position = new Vector3(1, 2, 3);
        var img = world.GameObject.AddComponent<Image>();

        Canvas.WorldToScreen = null;
        Assert.Null(f.Events.HitTest(new Vector2(100, 100)));
        try
        {
            // Only this exact position projects to a point. Any other gives null, which stands for
            // a place that cannot be seen and hides the canvas.
            Canvas.WorldToScreen = p => p == new Vector3(1, 2, 3) ? new Vector2(100, 100) : null;
            Assert.Same(img.GameObject, f.Events.HitTest(new Vector2(100, 100)));
            var r = world.Rect.ScreenRect;
            // The canvas is centred on its projected point: (100, 100) less half of 200 by 100
            // gives the corner (0, 50).
            Assert.Equal(new Rect(0, 50, 200, 100), r);
            world.Transform.Position = Vector3.Zero; // behind the camera
            Assert.Null(f.Events.HitTest(new Vector2(100, 100)));
        }
        finally
        {
            // Runs even when an assertion fails, so the projection does not leak into other tests.
            Canvas.WorldToScreen = null;
        }
    }

    [Fact]
    public void Ellipse_images_are_hit_only_inside_the_ellipse()
    {
        using var f = new UiFixture();
        var coin = Box(f, "Coin");
        coin.GetComponent<Image>()!.Shape = ImageShape.Ellipse;
        // The half axis is 200, so 190 along x is inside (0.95² = 0.9025). At (190, 190) the sum
        // is 1.805, above 1 and so outside, though still within the square.
        Assert.Same(coin, f.Events.HitTest(Centre + new Vector2(190, 0)));
        Assert.Null(f.Events.HitTest(Centre + new Vector2(190, 190))); // the box corner
    }
}
