using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Classic;
using Quillet.Game.Prefs;
using Quillet.Platform.Nodes;

namespace Quillet.Game.ClassicModes;

/// <summary>
/// The one-page tip of the time and bomb modes: a dimmer, a panel with the mode's icon and text, and a
/// close button. It is marked as seen in the preference store the moment it opens, so it shows once
/// per installation even when the game is closed while it is up. The time mode's clock stands still
/// while it shows.
/// </summary>
public sealed class TipController : Behaviour
{
    private Data Data => field ??= Data.Of(Engine);

    private FilePrefs FilePrefs => FilePrefs.Of(Engine);

    private GameBlockManager _manager = null!;
    private bool _shown;

    public Node frame { get; private set; } = null!;

    public Node blackImage { get; private set; } = null!;

    public Node icon { get; private set; } = null!;

    public Node txt { get; private set; } = null!;

    public Node BtnClose { get; private set; } = null!;

    public readonly string timeIcon = ContinueGuideArt.TipTimeIcon;
    public readonly string timeTxt = ContinueGuideArt.TipTimeText;
    public readonly string bombIcon = ContinueGuideArt.TipBombIcon;
    public readonly string bombTxt = ContinueGuideArt.TipBombText;

    /// <summary>True while the tip is on screen.</summary>
    public bool IsOpen => _shown;

    public static TipController Create(Node canvas, GameBlockManager manager)
    {
        var root = new Node("TipController") { Order = 46 };
        canvas.AddChild(root);
        var tip = new TipController { _manager = manager };
        tip.blackImage = Ui.Ui.Blocker(root, "blackImage", ClassicUi.Dim);
        var frame = Ui.Ui.Image(root, "frame", ClassicArt.Panel, ContinueGuideArt.TipPanelSize, new Vector2(0f, 20f));
        tip.frame = frame;
        ClassicUi.Text(frame, "Title", "HOW TO PLAY", 54f, ClassicUi.TextLight, new Vector2(0f, 318f));
        bool time = manager.Data.idTypeGame == ETypeGame.Time;
        var iconName = time ? tip.timeIcon : tip.bombIcon;
        var txtName = time ? tip.timeTxt : tip.bombTxt;
        tip.icon = Ui.Ui.Image(frame, "icon", iconName, ContinueGuideArt.NaturalSize(iconName), new Vector2(0f, 150f));
        tip.txt = Ui.Ui.Image(frame, "txt", txtName, ContinueGuideArt.NaturalSize(txtName), new Vector2(0f, -90f));
        tip.BtnClose = Ui.Ui.TextButton(frame, "BtnClose", UiArt.ButtonGreen, new Vector2(320f, 104f), new Vector2(0f, -300f), "GOT IT", 40f, ClassicUi.TextLight, () => tip.SetActive(false)).Node;
        root.AddBehaviour(tip);
        tip.blackImage.SetActive(false);
        frame.SetActive(false);
        return tip;
    }

    /// <summary>Opens the tip (marking it seen) or closes it.</summary>
    public void SetActive(bool isActive)
    {
        if (isActive)
        {
            _shown = true;
            blackImage.SetActive(true);
            frame.SetActive(true);
            frame.LocalScale = Vector3.One;
            ClassicUi.Pulse(frame);
            Data.idPopup = 11;
            Data.isPauseGame = true;
            if (Data.idTypeGame == ETypeGame.Time)
            {
                Data.isTipTime = true;
                FilePrefs.SetBool(PrefKeys.KEY_TIP_TIME, true);
            }
            else if (Data.idTypeGame == ETypeGame.Bomb)
            {
                Data.isTipBoomb = true;
                FilePrefs.SetBool(PrefKeys.KEY_TIP_BOMB, true);
            }
            FilePrefs.Flush();
            if (Data.idTypeGame == ETypeGame.Time)
            {
                _manager.Modes.Time.PauseTime(true);
            }
            return;
        }
        if (!_shown)
        {
            return;
        }
        _shown = false;
        ClassicUi.Pulse(frame, () =>
        {
            blackImage.SetActive(false);
            frame.SetActive(false);
        });
        Data.idPopup = 0;
        Data.isPauseGame = false;
        if (Data.idTypeGame == ETypeGame.Time)
        {
            _manager.Modes.Time.PauseTime(false);
        }
    }
}
