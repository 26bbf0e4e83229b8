/*
 * Builds a small window from inline JSON to check that template values reach the UI components and
 * that a clone stands on its own. Parse makes a new Template from the same text for each test, and
 * component types are registered before it is called. Values written in the template are read
 * right after Instantiate; the canvas scale and the draw batches are read only after a frame.
 */
using System.Numerics;
using System.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Tests.UI;

public class UiTemplateTests : UiTestBase
{
    /// <summary>
    /// "#Eye" refers to a child that is declared after the canvas using it, so the reference has to
    /// work regardless of the order in the text. The numbers differ within each list so that
    /// swapped fields would show.
    /// </summary>
    const string Json = """
        {
          "name": "Window",
          "components": [
            { "type": "Canvas", "RenderMode": "ScreenSpaceCamera", "WorldCamera": "#Eye", "SortingOrder": 7, "PixelPerfect": true },
            { "type": "CanvasScaler", "ScaleMode": "ConstantPixelSize", "ScaleFactor": 2 }
          ],
          "children": [
            { "name": "Eye", "components": [ { "type": "Camera", "OrthographicSize": 0, "IsMainCamera": true } ] },
            { "name": "Row", "rect": { "sizeDelta": [300, 40] },
              "components": [ { "type": "HorizontalLayoutGroup", "Spacing": 6, "Padding": [1, 2, 3, 4], "ChildAlignment": "MiddleRight" },
                              { "type": "Mask", "ShowMaskGraphic": false }, { "type": "RawImage", "UvRect": [0, 0, 0.5, 0.5] } ],
              "children": [
                { "name": "Label", "components": [ { "type": "RawImage", "Color": [1, 0, 0, 1], "RaycastTarget": false },
                                                   { "type": "Outline", "EffectDistance": [2, 2] }, { "type": "Shadow" } ] }
              ] }
          ]
        }
        """;

    static Template Parse() => new("Window.template", TemplateDocument.ParseTemplate("UI/Window.template", Encoding.UTF8.GetBytes(Json)));

    [Fact]
    public void Every_ui_component_can_be_written_in_a_template()
    {
        UiComponentTypes.Register();
        var root = Parse().Instantiate()!;

        var canvas = root.GetComponent<Canvas>()!;
        var eye = root.Node.Find("Eye")!.SceneObject.GetComponent<Camera>()!;
        // The reference must give the very Camera component on the child, not an equal one.
        Assert.Same(eye, canvas.WorldCamera);
        Assert.Equal((CanvasRenderMode.ScreenSpaceCamera, 7, true), (canvas.RenderMode, canvas.SortingOrder, canvas.PixelPerfect));
        Assert.Same(eye, Camera.Main);
        var row = root.Node.Find("Row")!.SceneObject;
        var group = row.GetComponent<HorizontalLayoutGroup>()!;
        // The template's padding [1, 2, 3, 4] is read as left, right, top, bottom.
        Assert.Equal((6f, 1, 2, 3, 4, ChildAlignment.MiddleRight),
            (group.Spacing, group.Padding.Left, group.Padding.Right, group.Padding.Top, group.Padding.Bottom, group.ChildAlignment));
        Assert.False(row.GetComponent<Mask>()!.ShowMaskGraphic);
        Assert.Equal(new Rect(0f, 0f, 0.5f, 0.5f), row.GetComponent<RawImage>()!.UvRect);
        var label = root.Node.Find("Row/Label")!.SceneObject;
        Assert.False(label.GetComponent<RawImage>()!.RaycastTarget);
        Assert.Equal(new Vector2(2f, 2f), label.GetComponent<Outline>()!.EffectDistance);
        // The effects apply in component order: the outline makes 5 quads, the shadow then doubles them.
        Assert.Equal(10, label.GetComponent<RawImage>()!.GetMesh().QuadCount);

        Frames();
        // The factor of 2 comes from the scaler, not from the canvas's own JSON, and is read after
        // a frame has run.
        Assert.Equal(2f, canvas.ScaleFactor);
    }

    [Fact]
    public void A_clone_points_at_its_own_camera_and_draws_on_its_own()
    {
        UiComponentTypes.Register();
        var root = Parse().Instantiate()!;
        // Gives the original its batches before it is cloned, so a clone that took them over would
        // be caught below.
        Frames();

        var clone = SceneObject.Instantiate(root);
        Frames();

        var cloneCanvas = clone.GetComponent<Canvas>()!;
        // The reference has to be redirected to the Eye inside the cloned tree; keeping the
        // original's camera would tie the two windows together.
        Assert.Same(clone.Node.Find("Eye")!.SceneObject.GetComponent<Camera>(), cloneCanvas.WorldCamera);
        Assert.NotSame(root.GetComponent<Canvas>()!.Batches, cloneCanvas.Batches);
        // Separate batches with equal vertex counts show that the clone draws the same content by
        // itself.
        Assert.Equal(root.GetComponent<Canvas>()!.Batches.Vertices.Count, cloneCanvas.Batches.Vertices.Count);
        Assert.Equal(2, UiSystem.Current.Canvases.Count);
    }
}
