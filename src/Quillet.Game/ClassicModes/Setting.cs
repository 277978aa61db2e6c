/*
 * Runs the settings popup, which opens over the menu or a classic game. Create builds the declared
 * parts, hands them this object's methods as button handlers and stores the nodes those handlers
 * later change. The switches write straight to the shared Data and redraw their icons from it,
 * while SetActive shows or hides the popup and, in a timed game, holds the clock. Resume and
 * restart also reset the shared pause, effect and popup values, which SetActive leaves alone.
 */
using System.Numerics;
using Quillet.Game.App;
using Quillet.Game.Art;
using Quillet.Game.Classic;
using Quillet.Game.Prefs;
using Quillet.Game.Ui;
using Quillet.Game.Ui.Declared;
using Quillet.Platform.Nodes;
using Quillet.Platform.Tweens;

namespace Quillet.Game.ClassicModes;

/// <summary>
/// The settings popup of the menu and the classic play screen: sound and music switches, resume, rank,
/// home, rate, restart, exit and the privacy policy.
/// </summary>
public sealed class Setting : Behaviour
{
    private Data Data => field ??= Data.Of(Engine);

    private FilePrefs FilePrefs => FilePrefs.Of(Engine);

    /// <summary>
    /// Chosen once in Create; it decides whether opening the popup may pause the time mode and
    /// whether going home goes through the save and fade.
    /// </summary>
    private bool _onGameScreen;

    /// <summary>The one Setting of the run <paramref name="engine"/> belongs to, or null.</summary>
    public static Setting? instance(Quillet.Platform.Engine engine) => ScreenInstance.Of<Setting>(engine);

    public Node frame { get; private set; } = null!;
    public Node blackImage { get; private set; } = null!;
    public Node _imgSound { get; private set; } = null!;
    public Node _imgMusic { get; private set; } = null!;

    public readonly string _spriteSoundOn = ClassicArt.Icon("sound_on");
    public readonly string _spriteSoundOff = ClassicArt.Icon("sound_off");
    public readonly string _spriteMusicOn = ClassicArt.Icon("music_on");
    public readonly string _spriteMusicOff = ClassicArt.Icon("music_off");

    /// <summary>True while the popup is open.</summary>
    public bool IsOpen => frame.ActiveSelf;

    /// <summary>Builds the popup, closed, on <paramref name="canvas"/>. The game screen's version has restart and home.</summary>
    public static Setting Create(Node canvas, bool onGameScreen)
    {
        var setting = new Setting { _onGameScreen = onGameScreen };
        ScreenBuilder.Build(canvas, SettingLayout.Parts(setting, onGameScreen), ui =>
        {
            // The nodes are stored before the behaviour is attached, because Awake draws the
            // switches and needs _imgSound and _imgMusic set by then.
            setting.blackImage = ui["blackImage"];
            setting.frame = ui["frame"];
            setting._imgSound = ui["BtnSound"];
            setting._imgMusic = ui["BtnMusic"];
            setting._themeButton = ui["BtnTheme"].GetBehaviour<Themes.ThemeButton>();
            ui["Setting"].AddBehaviour(setting);
        });
        return setting;
    }

    private Themes.ThemeButton? _themeButton;

    protected override void Awake()
    {
        if (!ScreenInstance.Claim(this))
        {
            return;
        }
        ShowSwitches();
    }

    protected override void OnDestroy() => ScreenInstance.Release(this);

    private IClassicServices Services => ClassicServices.Of(Node.Engine);

    /// <summary>
    /// Any non-zero value counts as on, so 1 shows the "on" picture and 0 the "off" one.
    /// </summary>
    private void ShowSwitches()
    {
        ((SpriteVisual)_imgSound.Visual!).Name = Data.isSound != 0 ? _spriteSoundOn : _spriteSoundOff;
        ((SpriteVisual)_imgMusic.Visual!).Name = Data.isMusic != 0 ? _spriteMusicOn : _spriteMusicOff;
    }

    /// <summary>Opens (with the dimmer and a pulse) or closes the popup.</summary>
    public void SetActive(bool isActive)
    {
        if (isActive)
        {
            // Redrawn at each opening, so the icons match Data even if it changed while the popup
            // was closed.
            ShowSwitches();
            _themeButton?.Show();
            blackImage.SetActive(true);
            frame.SetActive(true);
            frame.LocalScale = Vector3.One;
            ClassicUi.Pulse(frame);
        }
        else
        {
            // Both nodes are hidden only when the pulse ends, so IsOpen stays true until then.
            ClassicUi.Pulse(frame, () =>
            {
                blackImage.SetActive(false);
                frame.SetActive(false);
            });
        }
        // Runs on opening and closing alike, passing isActive as the pause state; on closing, the
        // call does not wait for the pulse to end. The menu's copy skips it whatever the last game
        // type was.
        if (_onGameScreen && Data.idTypeGame == ETypeGame.Time)
        {
            GameBlockManager.instance(Engine)?.Modes.Time.PauseTime(isActive);
        }
    }

    public void SoundButton()
    {
        // Flips between 0 and 1; any other non-zero value becomes 0.
        Data.isSound = Data.isSound != 0 ? 0 : 1;
        ShowSwitches();
        FilePrefs.Flush();
    }

    public void MusicButton()
    {
        Data.isMusic = Data.isMusic != 0 ? 0 : 1;
        ShowSwitches();
        FilePrefs.Flush();
    }

    public void ResumeButton()
    {
        Data.isPauseGame = false;
        Data.isPlayEffect = false;
        Data.idPopup = 0;
        SetActive(false);
    }

    public void RankButton() => Services.OpenLeaderboard();

    public void RateButton() => Services.OpenRateGame();

    public void Policy() => Services.OpenLinkPolicy();

    /// <summary>Back to the menu; a running classic game is saved first.</summary>
    public void HomeButton()
    {
        var engine = Engine;
        // These cases go straight to the menu, with no save and no fade.
        if (Data.idTypeGame == ETypeGame.Vantrel || !_onGameScreen)
        {
            engine.Scenes.LoadScene(SceneNames.Menu);
            return;
        }
        // Running tweens are stopped before the save and the fade, so none of their callbacks
        // changes the game in between.
        engine.Tweens.KillAll();
        var manager = GameBlockManager.instance(Engine);
        if (!Data.isGameOver)
        {
            manager?.SaveGameData();
        }
        // Hidden directly instead of through SetActive(false), which would play the closing pulse
        // and let a timed game's clock run again.
        blackImage.SetActive(false);
        frame.SetActive(false);
        ClassicScreens.FadeOutTo(engine, manager?.blackOut, SceneNames.Menu);
    }

    /// <summary>Restart the classic game in place.</summary>
    public void ReSetButton()
    {
        // The board is reset first; the closing call at the end then releases the time mode's
        // pause.
        GameBlockManager.instance(Engine)?.ResetButton();
        Data.isPauseGame = false;
        Data.isPlayEffect = false;
        Data.idPopup = 0;
        SetActive(false);
    }

    public void ExitButton() => Engine.Quit();
}
