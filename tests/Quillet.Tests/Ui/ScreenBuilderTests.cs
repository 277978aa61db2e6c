/*
 * Builds screens from declared parts on a bare engine and checks the nodes that come out: their
 * order, lookup by path, taps, visibility and wake-up. Popup declares the screen shared by the
 * layout and tap tests, and Frame feeds the engine one frame of touch input. Probe records when a
 * behaviour wakes, which shows at what point of the build parts are hidden or closed.
 */
using System.Numerics;
using Quillet.Game.Ui.Declared;
using Quillet.Platform;
using Quillet.Platform.Input;
using Quillet.Platform.Nodes;

namespace Quillet.Tests.Ui;

public class ScreenBuilderTests
{
    /// <summary>
    /// Counts its wake-ups and stores what Check gives at that moment, since the state seen inside
    /// Awake may have changed by the time Build returns. Without a Check it records false.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public int Woken;
        public Func<bool>? Check;
        public bool CheckedAtWake;

        protected override void Awake()
        {
            Woken++;
            CheckedAtWake = Check?.Invoke() ?? false;
        }
    }

    /// <summary>
    /// Offsets add up from parent to child: OK stands at 40 - 60 = -20 and, being 80 high, covers y
    /// from -60 to 20; No stands at 40 - 130 = -90 and covers -120 to -60.
    /// </summary>
    private static UiPart Popup(Action onOk) =>
        new Group("Popup", new(0f, 40f)) { Order = 5 }.Has(
            new Blocker("Dim", Color.Black.WithAlpha(0.5f)),
            new Image("Box", "ui/box", new(400f, 300f)).Has(
                new Label("Title", "PAUSED", 40f, Color.White, new(0f, 100f)) { Outline = Color.Black },
                new Button("BtnOk", "ui/ok", new(200f, 80f), new(0f, -60f)) { OnClick = onOk }.Has(
                    new Label("Text", "OK", 30f, Color.White)),
                Button.WithText("BtnNo", "ui/no", new(120f, 60f), new(0f, -130f), "No", 24f, Color.White)));

    private static void Frame(Engine e, bool down, Vector2 canvas) =>
        e.Frame(1f / 60f, new InputFrame(down, Camera2D.CanvasToScreen(canvas)));

    [Fact]
    public void A_declared_screen_is_made_in_its_order_and_its_parts_are_found_by_path_or_a_unique_end()
    {
        var e = new Engine();
        var ui = ScreenBuilder.Build(e.CanvasRoot, Popup(() => { }));

        var popup = e.CanvasRoot.Find("Popup")!;
        Assert.Equal(5, popup.Order);
        Assert.Equal(new Vector3(0f, 40f, 0f), popup.LocalPosition);
        Assert.Equal(["Dim", "Box"], popup.Children.Select(c => c.Name));
        Assert.Equal(["Title", "BtnOk", "BtnNo"], popup.Find("Box")!.Children.Select(c => c.Name));
        var box = (SpriteVisual)popup.Find("Box")!.Visual!;
        Assert.Equal(("ui/box", new Vector2(400f, 300f)), (box.Name, box.Size));
        Assert.Equal(Color.Black, ui.Text("Title").Outline);
        Assert.Equal(new Vector2(200f, 80f), ui["BtnOk"].Collider!.Size);
        Assert.NotNull(popup.Find("Dim")!.Collider);

        Assert.Same(popup.Find("Box/BtnOk/Text"), ui["Popup/Box/BtnOk/Text"]);
        Assert.Same(popup.Find("Box/BtnOk/Text"), ui["BtnOk/Text"]);
        Assert.Equal("No", ui.Text("BtnNo/Text").Text);
        // Both buttons hold a part called Text, so the short name is ambiguous and throws a
        // different error from BtnYes, which matches nothing. Title does exist, but is a label and
        // not a button.
        Assert.Throws<InvalidOperationException>(() => ui["Text"]);
        Assert.Throws<KeyNotFoundException>(() => ui["BtnYes"]);
        Assert.Throws<InvalidOperationException>(() => ui.Button("Title"));
    }

    [Theory]
    [InlineData(0f, -20f, 1)]   // the middle of OK (the popup stands 40 up)
    [InlineData(90f, -20f, 1)]  // near its right edge (a held button shrinks a little)
    [InlineData(105f, -20f, 0)] // just outside it
    [InlineData(0f, -90f, 0)]   // on "No", below it
    public void A_tap_runs_the_action_of_the_declared_button_under_the_finger(float x, float y, int clicks)
    {
        var e = new Engine();
        int ok = 0;
        ScreenBuilder.Build(e.CanvasRoot, Popup(() => ok++));
        // One whole tap: finger up, down, held for a second frame, then up. The count is compared
        // after the release, so a button that fired again while held would give 2 and fail.
        Frame(e, false, new(x, y));
        Frame(e, true, new(x, y));
        Frame(e, true, new(x, y));
        Frame(e, false, new(x, y));
        Assert.Equal(clicks, ok);
    }

    [Fact]
    public void Hidden_parts_hide_once_the_screen_has_taken_its_nodes_and_closed_ones_before_what_they_hold_wakes()
    {
        var e = new Engine();
        var owner = new Probe();
        var inside = new Probe();
        var parts = new UiPart[]
        {
            new Group("Screen").Has(new Image("Panel", "ui/panel", new(10f, 10f)) { Hidden = true }),
            new Group("Shop") { Closed = true }.Has(new Made("Stock", p =>
            {
                var n = p.AddChild(new Node("Stock"));
                n.AddBehaviour(inside);
                return n;
            })),
        };
        var ui = ScreenBuilder.Build(e.CanvasRoot, parts, made =>
        {
            // Check is set before the behaviour is added, because adding it to an active node can
            // run Awake at once. At that point Panel must still be active, though declared Hidden.
            owner.Check = () => made["Panel"].ActiveSelf;
            made["Screen"].AddBehaviour(owner);
        });

        Assert.Equal(1, owner.Woken);
        Assert.True(owner.CheckedAtWake);
        Assert.False(ui["Panel"].ActiveSelf);
        // Stock was made and given its behaviour under the closed Shop, so its Awake has to wait;
        // no frame is run here, and opening Shop must wake it within the call.
        Assert.Equal(0, inside.Woken);
        ui["Shop"].SetActive(true);
        Assert.Equal(1, inside.Woken);
    }

    [Fact]
    public void A_part_made_by_its_own_class_must_bear_its_declared_name()
    {
        var e = new Engine();
        // The factory names its node Symbols while the part is declared as BtnSymbols; Build must
        // refuse it, and name the declared part in the error.
        var misnamed = new Made("BtnSymbols", p => p.AddChild(new Node("Symbols")));
        var error = Assert.Throws<InvalidOperationException>(() => ScreenBuilder.Build(e.CanvasRoot, misnamed));
        Assert.Contains("BtnSymbols", error.Message);
    }
}
