/*
 * Checks that a busy screen of widgets allocates no memory per frame once it has warmed up. The
 * test builds a panel of wrapped text rows, a draggable box, a slider and a gauge, then holds the
 * mouse and one finger down. A local function moves both pointers for 120 rounds of pointer
 * handling, layout and mesh building. It runs once unmeasured, then under SteadyAllocation, and
 * the final checks prove that the drags really took place.
 */
using System.Numerics;
using Nerith.Engine.Input;
using Nerith.Engine.Rendering;
using Nerith.Engine.UI;
using Nerith.Tests.Shared;

namespace Nerith.Engine.Tests.UI;

public class WidgetAllocationTests
{
    [Fact]
    public void Layout_and_pointer_handling_allocate_nothing_once_warm()
    {
        var ui = new UiScene();
        Widget panel = ui.Box("Panel", Vector2.Zero, Vector2.Zero);
        panel.StretchToParent(50f);
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        for (int i = 0; i < 40; i++)
        {
            Widget row = ui.Box("Row" + i, new Vector2(10f, 10f + i * 20f), new Vector2(300f, 18f), panel.Transform);
            Text text = row.SceneObject.AddComponent<Text>();
            text.Value = "Copper ore x" + i + " and a long line that needs wrapping";
            row.SceneObject.AddComponent<Button>();
        }
        Widget drag = ui.Box("Drag", new Vector2(600f, 600f), new Vector2(80f));
        DragCounter counter = drag.SceneObject.AddComponent<DragCounter>();
        Slider slider = ui.Box("Slider", new Vector2(900f, 100f), new Vector2(300f, 20f)).SceneObject.AddComponent<Slider>();

        // What the renderer builds every frame: a sliced panel and a radial gauge.
        var frame = new Sprite("frame", 32, 32) { Border = new Vector4(8f) };
        Image sliced = panel.SceneObject.GetComponent<Image>()!;
        sliced.Sprite = frame;
        Image gauge = ui.Box("Gauge", new Vector2(1500f, 800f), new Vector2(200f)).SceneObject.GetComponent<Image>()!;
        gauge.FillMethod = FillMethod.Radial360;
        // One list shared by both Build calls, so its storage is reused from round to round.
        var triangles = new List<UiVertex>(64);

        // The mouse presses on the drag box and finger 2 on the slider before the loop, which then
        // only has to move them.
        ui.Input.SetMouseButton(MouseButton.Left, true);
        ui.Input.MousePosition = new Vector2(640f);
        ui.Frame();
        ui.Input.SetTouches([new Touch(2, new Vector2(950f, 110f), Vector2.Zero, TouchPhase.Began)]);
        ui.Frame();

        void Frames(int first)
        {
            // Taking positions from f means both pointers move each round. The slider spans x from
            // 900 to 1200 and the touch ends at 950 + 239 = 1189, near its right end.
            for (int f = first; f < first + 120; f++)
            {
                ui.Input.MousePosition = new Vector2(640f + f, 640f);
                ui.Input.SetTouches([new Touch(2, new Vector2(950f + f, 110f), Vector2.Zero, TouchPhase.Moved)]);
                // Called directly instead of through Frame, so the measurement leaves out the rest
                // of the runtime's step.
                ui.Widgets.ProcessPointer();
                ui.Widgets.Layout(new Vector2(1920f, 1080f));
                ui.Widgets.IsPointerOverWidget(2);
                gauge.FillAmount = (f % 120) / 120f;
                ImageMesh.Build(sliced, panel.Rect, triangles);
                ImageMesh.Build(gauge, panel.Rect, triangles);
            }
        }

        // One full pass first: the drag starts, lists reach their size and the runtime finishes compiling the loop.
        Frames(0);
        Assert.Equal(0, SteadyAllocation.Quietest(() => Frames(120)));
        // Guards against an empty pass: a loop that dragged nothing could also allocate nothing.
        Assert.True(counter.Drags > 100);
        Assert.True(slider.Value > 0.5f);
    }

    sealed class DragCounter : Nerith.Engine.Core.Component, IDragHandler
    {
        public int Drags;
        public void OnDrag(PointerEvent e) => Drags++;
    }
}
