/*
 * Builds a scroll view with a labelled button from template JSON and uses it as a player would.
 * The template is parsed, instantiated under the fixture's canvas and searched by child path; then
 * a frame runs so that the layout settles, and a tap goes through the synthetic pointer. This
 * covers field parsing, references between objects, layout and input in one pass.
 */
using System.Numerics;
using Engine.Templates;
using Engine.UI;

namespace Engine.Tests.UI;

[Trait("Tier", "Scene")]
public class UiTemplateTests
{
    [Fact]
    public void A_button_with_label_and_scroll_view_builds_from_template_json()
    {
        using var f = new UiFixture();
        // References are written as paths: "Content" names a child declared further down, and "."
        // the button's own object, which is how TargetGraphic comes to be the Image beside it.
        // Colours appear both as hex strings and as number arrays.
        const string json = """
        {
          "name": "Shop",
          "components": [ { "type": "UiRect", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0],
                                                          "sizeDelta": [-40, 500], "anchoredPosition": [0, 20] } },
                          { "type": "Image", "fields": { "shape": "RoundedRectangle", "cornerRadius": 48, "color": "#FFFFFFF0" } },
                          { "type": "ScrollRect", "fields": { "content": "Content", "inertia": false } },
                          { "type": "RectMask" } ],
          "children": [
            { "name": "Content",
              "components": [ { "type": "UiRect", "fields": { "anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "pivot": [0, 0.5], "sizeDelta": [0, 400] } },
                              { "type": "HorizontalLayout", "fields": { "paddingLeft": 20, "spacing": 10 } } ],
              "children": [
                { "name": "Buy",
                  "components": [ { "type": "UiRect", "fields": { "sizeDelta": [300, 300] } },
                                  { "type": "Image", "fields": { "shape": "Ellipse", "color": [1, 0.8, 0.1] } },
                                  { "type": "Button", "fields": { "targetGraphic": ".", "pressedColor": "#C8C8C8" } } ],
                  "children": [ { "name": "Label", "components": [
                      { "type": "UiRect", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
                      { "type": "Text", "fields": { "text": "GET", "fontSize": 80, "alignment": "Center", "outlineWidth": 4, "outlineColor": "#202040" } } ] } ] }
              ] }
          ]
        }
        """;
        var go = Template.Parse(json, "UiTest/Shop", "UiTest/Shop.json").Instantiate(f.Canvas.Transform);
        Assert.NotNull(go);
        int clicks = 0;
        var button = go!.Transform.Find("Content/Buy")!.GameObject.GetComponent<Button>()!;
        button.OnClick.AddListener(() => clicks++);
        Assert.Same(button.GameObject.GetComponent<Image>(), button.TargetGraphic);
        Assert.Equal("GET", go.Transform.Find("Content/Buy/Label")!.GameObject.GetComponent<Text>()!.Value);

        f.Frames();
        var rect = button.GetComponent<UiRect>()!.ScreenRect;
        // Through the content the y adds up the same way: 400 high centred in 500 starts at 20 +
        // 50 = 70, and the 300 button centred in it at 70 + 50 = 120.
        Assert.Equal(new Rect(40, 120, 300, 300), rect); // x: panel 20 + inset 20; y: panel top 20 + (500 - 300) / 2
        f.Pointer.Press(rect.Center);
        f.Pointer.Release();
        f.Frames(2);
        Assert.Equal(1, clicks);
    }
}
