using System.Numerics;
using Quillet.Game.Art;
using Quillet.Platform;
using Quillet.Platform.Nodes;
using UiKit = Quillet.Game.Ui.Ui;

namespace Quillet.Game.Achievements;

/// <summary>
/// The notice of an earned achievement: a plate with a star slides down from the top of any screen,
/// stays <see cref="ShowSeconds"/> and slides away; several earned at once follow one another. It runs
/// on real time and catches no touches.
/// </summary>
public sealed class AchievementToast : Behaviour
{
    public const float ShowSeconds = 2.6f;
    public const float SlideSeconds = 0.3f;
    public const int ToastOrder = 940;

    private const float RestY = 520f;
    private const float AwayY = 760f;

    private readonly Queue<Achievement> _queue = new();
    private Node _plate = null!;
    private Node _title = null!;
    private Node _text = null!;
    private double _shownAt = double.NegativeInfinity;

    /// <summary>The achievement on screen, if any.</summary>
    public Achievement? Showing { get; private set; }

    public static AchievementToast Attach(Engine engine)
    {
        var root = new Node("AchievementToast") { Persistent = true, Order = ToastOrder, LocalPosition = new Vector3(0f, AwayY, 0f) };
        engine.CanvasRoot.AddChild(root);
        var toast = new AchievementToast();
        toast._plate = UiKit.Image(root, "Plate", UiArt.Toast, new Vector2(620f, 120f));
        UiKit.Image(toast._plate, "Star", UiArt.Star, new Vector2(76f, 76f), new Vector2(-250f, 0f));
        toast._title = UiKit.Label(toast._plate, "Title", "", 34f, Color.FromHex("#FFD45A"), new Vector2(-200f, 20f), TextAlign.Left);
        toast._text = UiKit.Label(toast._plate, "Text", "", 24f, Color.White, new Vector2(-200f, -22f), TextAlign.Left);
        root.AddBehaviour(toast);
        AchievementBook.Of(engine).Earned += toast.Enqueue;
        root.SetActive(true);
        return toast;
    }

    public void Enqueue(Achievement a) => _queue.Enqueue(a);

    protected override void Update()
    {
        double now = Engine.Clock.UnscaledTime;
        if (Showing is null)
        {
            if (_queue.Count == 0)
            {
                return;
            }
            Showing = _queue.Dequeue();
            UiKit.SetText(_title, "Achievement: " + Showing.Title);
            UiKit.SetText(_text, Showing.Description);
            _shownAt = now;
        }
        float age = (float)(now - _shownAt);
        float total = ShowSeconds + 2 * SlideSeconds;
        if (age >= total)
        {
            Showing = null;
            Node.LocalPosition = new Vector3(0f, AwayY, 0f);
            return;
        }
        float into = MathF.Min(1f, age / SlideSeconds);
        float outOf = MathF.Min(1f, (total - age) / SlideSeconds);
        float t = MathF.Min(into, outOf);
        float eased = 1f - (1f - t) * (1f - t);
        Node.LocalPosition = new Vector3(0f, AwayY + (RestY - AwayY) * eased, 0f);
    }
}
