using System.Globalization;
using System.Numerics;
using Quillet.Game.Art;
using Quillet.Game.Ui;
using UiKit = Quillet.Game.Ui.Ui;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Leaderboard;

/// <summary>One row of the leaderboard: rank, name (long names cut) and score over a background strip.</summary>
public sealed class LeaderboardItemController : Behaviour
{
    /// <summary>Names longer than this are cut and end in "...".</summary>
    public const int MaxNameLength = 15;

    private Node _noText = null!;
    private Node _userNameText = null!;
    private Node _scoreText = null!;

    /// <summary>The row background.</summary>
    public Node bg { get; private set; } = null!;

    /// <summary>The entry shown.</summary>
    public LumoPlayerComponent? _playerComponent { get; private set; }

    public string RankText => ((TextVisual)_noText.Visual!).Text;

    public string NameText => ((TextVisual)_userNameText.Visual!).Text;

    public string ScoreText => ((TextVisual)_scoreText.Visual!).Text;

    /// <summary>Makes a row under <paramref name="parent"/>; <paramref name="own"/> gives the player's highlighted strip.</summary>
    public static LeaderboardItemController Create(Node parent, string name, bool own = false)
    {
        var row = UiKit.Empty(parent, name);
        var size = own ? LeaderboardArt.OwnRowSize : LeaderboardArt.RowSize;
        var background = UiKit.Image(row, "bg", own ? LeaderboardArt.OwnRow : LeaderboardArt.Row, size);
        var ink = own ? LeaderboardArt.OwnInk : LeaderboardArt.Ink;
        float left = -size.X / 2f;
        var item = new LeaderboardItemController
        {
            bg = background,
            _noText = UiKit.Label(row, "No", "", 28f, ink, new Vector2(left + 48f, 0f)),
            _userNameText = UiKit.Label(row, "Name", "", 28f, ink, new Vector2(left + 100f, 0f), TextAlign.Left),
            _scoreText = UiKit.Label(row, "Score", "", 28f, ink, new Vector2(-left - 24f, 0f), TextAlign.Right),
        };
        return row.AddBehaviour(item);
    }

    /// <summary>Shows <paramref name="player"/>: rank in decimal, the name (cut past 15 characters), the score as sent.</summary>
    public void Setup(LumoPlayerComponent player)
    {
        _playerComponent = player;
        UiKit.SetText(_noText, player.rank.ToString(CultureInfo.InvariantCulture));
        UiKit.SetText(_userNameText, CutName(player.name));
        UiKit.SetText(_scoreText, player.score);
    }

    public static string CutName(string name)
    {
        if (name.Length <= MaxNameLength)
        {
            return name;
        }
        // never cut between the two halves of one character (an emoji)
        int cut = char.IsHighSurrogate(name[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
        return name[..cut] + "...";
    }
}
