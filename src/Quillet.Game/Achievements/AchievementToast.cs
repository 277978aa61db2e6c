using System.Numerics;
using Quillet.Game.Art;
using Quillet.Platform;
using Quillet.Platform.Nodes;
using Quillet.Game.Ui.Declared;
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

    public const float TitleSize = 34f;
    public const float TextSize = 22f;

    /// <summary>Width of the plate right of the star, where the title and the text are written.</summary>
    public const float TextWidth = 490f;

    /// <summary>Mean advance of a character of the bold face, per unit of font size (a little generous).</summary>
    public const float GlyphWidth = 0.56f;

    /// <summary>Characters of the description that fit on one line at <see cref="TextSize"/>.</summary>
    public static int LineChars => (int)(TextWidth / (TextSize * GlyphWidth));

    private const float RestY = 520f;
    private const float AwayY = 760f;

    private readonly Queue<Achievement> _queue = new();
    private Node _title = null!;
    private Node _text = null!;
    private double _shownAt = double.NegativeInfinity;

    /// <summary>The achievement on screen, if any.</summary>
    public Achievement? Showing { get; private set; }

    public static AchievementToast Attach(Engine engine)
    {
        // the plate waits above the top of the screen: the star at its left, the title over the words
        var ui = ScreenBuilder.Build(engine.CanvasRoot,
            new Group("AchievementToast", new(0f, AwayY)) { Persistent = true, Order = ToastOrder }.Has(
                new Image("Plate", UiArt.Toast, new(620f, 120f)).Has(
                    new Image("Star", UiArt.Star, new(76f, 76f), new(-250f, 0f)),
                    new Label("Title", "", TitleSize, Color.FromHex("#FFD45A"), new(-200f, 20f)) { Align = TextAlign.Left },
                    new Label("Text", "", TextSize, Color.White, new(-200f, -22f)) { Align = TextAlign.Left })));
        var toast = new AchievementToast { _title = ui["Plate/Title"], _text = ui["Plate/Text"] };
        var root = ui["AchievementToast"];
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
            string title = "Achievement: " + Showing.Title;
            UiKit.SetText(_title, title);
            // A long title is written smaller rather than running off the plate.
            ((TextVisual)_title.Visual!).FontSize = MathF.Min(TitleSize, TextWidth / (title.Length * GlyphWidth));
            string text = Wrap(Showing.Description, LineChars);
            UiKit.SetText(_text, text);
            // Two lines sit a little lower so that they stay under the title.
            _text.LocalPosition = new Vector3(-200f, text.Contains('\n') ? -28f : -22f, 0f);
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

    /// <summary>Breaks <paramref name="text"/> at spaces into lines of at most <paramref name="width"/> characters (a longer word keeps a line of its own).</summary>
    public static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        string line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = line.Length == 0 ? word : line + " " + word;
            }
        }
        lines.Add(line);
        return string.Join('\n', lines);
    }
}
