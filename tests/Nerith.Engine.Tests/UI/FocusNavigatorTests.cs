/*
 * Checks how the mouse and the keys share one focus over two buttons: a pointer moved onto a
 * button takes the focus, a resting one leaves it to the keys, and a captured one hovers nothing.
 * Each test starts from a Menu, which has already run one frame, so the left button holds the
 * focus. Input then goes through the menu's UiScene, and each mouse move or key press steps the
 * frames it needs.
 */
using System.Numerics;
using Nerith.Engine.Input;
using Nerith.Engine.UI;

namespace Nerith.Engine.Tests.UI;

public class FocusNavigatorTests
{
    /// <summary>A panel with a navigator over two buttons side by side, the left one focused first.</summary>
    sealed class Menu
    {
        public readonly UiScene Ui = new();
        public readonly FocusNavigator Navigator;
        public readonly Button Left, Right;
        public static readonly Vector2 OverLeft = new(150f), OverRight = new(350f, 150f), OverNothing = new(900f);

        public Menu()
        {
            Widget panel = Ui.Box("Panel", Vector2.Zero, new Vector2(600f), image: false);
            Navigator = panel.SceneObject.AddComponent<FocusNavigator>();
            Left = Ui.Box("Left", new Vector2(100f), new Vector2(100f), panel.Transform).SceneObject.AddComponent<Button>();
            Right = Ui.Box("Right", new Vector2(300f, 100f), new Vector2(100f), panel.Transform).SceneObject.AddComponent<Button>();
            Navigator.first = Left;
            // The pointer is parked off both buttons before the first frame, so hovering cannot
            // decide the focus in place of first.
            Ui.Input.MousePosition = OverNothing;
            Ui.Frame();
        }

        /// <summary>
        /// Down and up get a frame each; set within one frame, the press would be gone before the
        /// UI could see it.
        /// </summary>
        public void Press(Key key)
        {
            Ui.Input.SetKey(key, true);
            Ui.Frame();
            Ui.Input.SetKey(key, false);
            Ui.Frame();
        }
    }

    [Fact]
    public void The_mouse_moved_onto_a_button_brings_the_focus_and_Enter_clicks_it()
    {
        var menu = new Menu();
        int rightClicks = 0;
        menu.Right.Clicked += () => rightClicks++;
        Assert.Same(menu.Left, menu.Navigator.Focused);

        menu.Ui.MouseMove(Menu.OverRight);
        Assert.Same(menu.Right, menu.Navigator.Focused);
        Assert.Equal(menu.Right.FocusedColour, menu.Right.GetComponent<Image>()!.Tint);

        menu.Press(Key.Enter);
        Assert.Equal(1, rightClicks);
    }

    [Fact]
    public void A_resting_mouse_does_not_take_the_focus_back_from_the_keys()
    {
        var menu = new Menu();
        menu.Ui.MouseMove(Menu.OverLeft);
        Assert.Same(menu.Left, menu.Navigator.Focused);

        menu.Press(Key.Right);
        // One more frame with the pointer still over Left, where hovering alone must not pull the
        // focus back.
        menu.Ui.Frame();
        Assert.Same(menu.Right, menu.Navigator.Focused);
    }

    [Fact]
    public void A_button_that_appears_under_a_still_mouse_does_not_steal_the_focus()
    {
        var menu = new Menu();
        // Right is inactive while the pointer arrives, so the move finds no button there, and
        // Right then appears without any pointer motion.
        menu.Right.SceneObject.SetActive(false);
        menu.Ui.MouseMove(Menu.OverRight);
        menu.Right.SceneObject.SetActive(true);
        menu.Ui.Frame();
        menu.Ui.Frame();

        Assert.Same(menu.Left, menu.Navigator.Focused);
        // Right does count as hovered, so the focus stayed because the mouse was still and not
        // because the button went unnoticed.
        Assert.Same(menu.Right.SceneObject, menu.Ui.Widgets.Hovered);
    }

    [Fact]
    public void A_captured_mouse_hovers_nothing()
    {
        var menu = new Menu();
        menu.Ui.Input.CursorLocked = true;
        menu.Ui.MouseMove(Menu.OverRight);

        Assert.Null(menu.Ui.Widgets.Hovered);
        Assert.Same(menu.Left, menu.Navigator.Focused);
        Assert.Equal(menu.Right.NormalColour, menu.Right.GetComponent<Image>()!.Tint);
    }
}
