using Quillet.Platform.Nodes;
using Quillet.Platform.Routines;
using Quillet.Platform.Scenes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.SlideDropMeta;

/// <summary>
/// The loading screen before the slide-drop board: loads "Play" in the background with activation
/// held back, moves a smoothed bar towards the load's progress (and from 0.9 on towards the end by
/// itself), fades the panel out and lets the board appear.
/// </summary>
public sealed class Loading : Behaviour
{
    public const string PlayScene = "Play";

    /// <summary>The bar whose fill shows the progress.</summary>
    public Node? progressBar;

    /// <summary>The panel that fades out at the end.</summary>
    public Node? panel;

    public SceneLoad? oper;

    public float Fill { get; private set; }

    protected override void Start() => StartCoroutine(LoadAsync());

    private IEnumerator<Wait> LoadAsync()
    {
        yield return Wait.NextFrame;
        oper = Engine.Scenes.LoadSceneAsync(PlayScene);
        oper.AllowSceneActivation = false;
        float t = 0f;
        bool fading = false;
        while (!oper.IsDone)
        {
            t += Engine.Clock.UnscaledDeltaTime;
            if (oper.Progress < 0.9f)
            {
                Fill = Lerp(Fill, oper.Progress, t);
                if (oper.Progress <= Fill)
                {
                    t = 0f;
                }
            }
            else
            {
                Fill = Lerp(Fill, 1f, t);
                if (Fill >= 0.98f && !fading)
                {
                    fading = true;
                    var load = oper;
                    if (panel is not null)
                    {
                        panel.DOFadeGroup(0f, 0.3f).SetUpdate(true).OnComplete(() => load.AllowSceneActivation = true);
                    }
                    else
                    {
                        load.AllowSceneActivation = true;
                    }
                }
            }
            if (progressBar?.Visual is SpriteVisual bar)
            {
                bar.FillAmount = Fill;
            }
            yield return Wait.NextFrame;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
