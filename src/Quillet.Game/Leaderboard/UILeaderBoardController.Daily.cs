using Quillet.Game.Daily;
using Quillet.Platform.Nodes;

namespace Quillet.Game.Leaderboard;

/// <summary>
/// The Daily tab: today's table of the 8×8 challenge; tapping the tab again shows the slide-drop
/// challenge's, and again the 8×8's. The four ordinary tabs leave it.
/// </summary>
public sealed partial class UILeaderBoardController
{
    private const string DailyTabCaption = "Daily";

    private Node _dailyButton = null!;

    /// <summary>The challenge whose table of today the Daily tab shows, or none while an ordinary tab is selected.</summary>
    public DailyGame? dailySelection;

    /// <summary>The board key of the selected daily table, or none.</summary>
    public string? SelectedDailyKey =>
        dailySelection is { } game ? game.BoardKey(DailyChallenge.Of(Node.Engine)?.Today ?? default) : null;

    public void HandleBtnDaily_Click()
    {
        dailySelection = dailySelection == DailyGame.Classic8x8 ? DailyGame.Drop : DailyGame.Classic8x8;
        SetTabs();
        if (Online)
        {
            RequestSelected();
            if (Frame.ActiveSelf)
            {
                SetActiveLoading(true);
            }
        }
        else
        {
            LoadDataView();
        }
    }

    private void RequestSelected()
    {
        if (SelectedDailyKey is { } key)
        {
            Manager?.GetDailyLeaderboard(key);
        }
        else
        {
            Manager?.GetLeaderboard(modeSelection);
        }
    }


    private LumoLeaderboardModeComponent? SelectedDailyTable(LeaderboardManager? manager)
    {
        if (SelectedDailyKey is not { } key)
        {
            return null;
        }
        return manager is not null && manager.DailyKey == key ? manager.DailyTable : new LumoLeaderboardModeComponent();
    }

    private void ShowDailyCaption()
    {
        if (_dailyButton?.Find("Text")?.Visual is TextVisual caption)
        {
            caption.Text = dailySelection switch
            {
                DailyGame.Classic8x8 => "Day 8x8",
                DailyGame.Drop => "Day Drop",
                _ => DailyTabCaption,
            };
            caption.FontSize = dailySelection is null ? 28f : 22f;
        }
    }
}
