using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Classic;
using Quillet.Game.Prefs;
using Quillet.Game.Ui.Declared;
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
        var tip = new TipController { _manager = manager };
        bool time = manager.Data.idTypeGame == ETypeGame.Time;
        ScreenBuilder.Build(canvas, TipLayout.Parts(tip, time ? tip.timeIcon : tip.bombIcon, time ? tip.timeTxt : tip.bombTxt), ui =>
        {
            tip.blackImage = ui["blackImage"];
            tip.frame = ui["frame"];
            tip.icon = ui["icon"];
            tip.txt = ui["txt"];
            tip.BtnClose = ui["BtnClose"];
            ui["TipController"].AddBehaviour(tip);
        });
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
