using System.Numerics;
using Quillet.Game.App;
using Quillet.Game.Art;
using Quillet.Game.Classic;
using Quillet.Game.Prefs;
using Quillet.Game.Ui;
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
        var root = new Node("Setting") { Order = 50 };
        canvas.AddChild(root);
        var setting = new Setting { _onGameScreen = onGameScreen };
        setting.blackImage = Ui.Ui.Blocker(root, "blackImage", ClassicUi.Dim);
        var frame = Ui.Ui.Image(root, "frame", ClassicArt.Panel, ClassicArt.PanelSize, new Vector2(0f, 20f));
        setting.frame = frame;
        ClassicUi.Text(frame, "Title", "SETTINGS", 56f, ClassicUi.TextLight, new Vector2(0f, 318f));

        setting._imgSound = ClassicUi.IconButton(frame, "BtnSound", "sound_on", new Vector2(-170f, 170f), "SOUND", setting.SoundButton, 130f).Node;
        setting._imgMusic = ClassicUi.IconButton(frame, "BtnMusic", "music_on", new Vector2(0f, 170f), "MUSIC", setting.MusicButton, 130f).Node;
        Access.ColourSymbolsSwitch.Create(frame, new Vector2(170f, 170f));

        ClassicUi.IconButton(frame, "BtnResume", "resume", new Vector2(-170f, -20f), "RESUME", setting.ResumeButton);
        ClassicUi.IconButton(frame, "BtnRank", "rank", new Vector2(0f, -20f), "RANK", setting.RankButton);
        ClassicUi.IconButton(frame, "BtnRate", "rate", new Vector2(170f, -20f), "RATE", setting.RateButton);
        if (onGameScreen)
        {
            ClassicUi.IconButton(frame, "BtnHome", "home", new Vector2(-170f, -200f), "HOME", setting.HomeButton);
            ClassicUi.IconButton(frame, "BtnReset", "restart", new Vector2(0f, -200f), "RESTART", setting.ReSetButton);
            ClassicUi.IconButton(frame, "BtnExit", "exit", new Vector2(170f, -200f), "EXIT", setting.ExitButton);
        }
        else
        {
            ClassicUi.IconButton(frame, "BtnExit", "exit", new Vector2(0f, -200f), "EXIT", setting.ExitButton);
        }
        setting._themeButton = Themes.ThemeButton.Create(frame, new Vector2(0f, -322f));
        var policy = Ui.Ui.Button(frame, "BtnPolicy", "ui/solid", new Vector2(300f, 44f), new Vector2(0f, -380f), setting.Policy);
        policy.Node.Tint = Color.White.WithAlpha(0f);
        var policyText = ClassicUi.Text(policy.Node, "Text", "Privacy policy", 28f, ClassicUi.TextGold, Vector2.Zero);
        _ = policyText;

        root.AddBehaviour(setting);
        setting.blackImage.SetActive(false);
        frame.SetActive(false);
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
            ShowSwitches();
            _themeButton?.Show();
            blackImage.SetActive(true);
            frame.SetActive(true);
            frame.LocalScale = Vector3.One;
            ClassicUi.Pulse(frame);
        }
        else
        {
            ClassicUi.Pulse(frame, () =>
            {
                blackImage.SetActive(false);
                frame.SetActive(false);
            });
        }
        if (_onGameScreen && Data.idTypeGame == ETypeGame.Time)
        {
            GameBlockManager.instance(Engine)?.Modes.Time.PauseTime(isActive);
        }
    }

    public void SoundButton()
    {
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
        if (Data.idTypeGame == ETypeGame.Vantrel || !_onGameScreen)
        {
            engine.Scenes.LoadScene(SceneNames.Menu);
            return;
        }
        engine.Tweens.KillAll();
        var manager = GameBlockManager.instance(Engine);
        if (!Data.isGameOver)
        {
            manager?.SaveGameData();
        }
        blackImage.SetActive(false);
        frame.SetActive(false);
        ClassicScreens.FadeOutTo(engine, manager?.blackOut, SceneNames.Menu);
    }

    /// <summary>Restart the classic game in place.</summary>
    public void ReSetButton()
    {
        GameBlockManager.instance(Engine)?.ResetButton();
        Data.isPauseGame = false;
        Data.isPlayEffect = false;
        Data.idPopup = 0;
        SetActive(false);
    }

    public void ExitButton() => Engine.Quit();
}
