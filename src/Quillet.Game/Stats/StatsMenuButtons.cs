using System.Numerics;
using Quillet.Game.Art;
using Quillet.Platform.Nodes;
using UiKit = Quillet.Game.Ui.Ui;

namespace Quillet.Game.Stats;

/// <summary>The menu's two small buttons under the modes: the statistics screen and the achievements page.</summary>
public static class StatsMenuButtons
{
    public static void AddTo(Node modes)
    {
        var size = new Vector2(222f, 84f);
        var stats = UiKit.TextButton(modes, "BtnStats", UiArt.ButtonGreen, size, new Vector2(-119f, -322f), "Stats", 36f, Color.White);
        stats.Clicked += () => stats.Node.Engine?.Scenes.LoadScene(StatsScene.SceneName);
        var awards = UiKit.TextButton(modes, "BtnAwards", UiArt.ButtonYellow, size, new Vector2(119f, -322f), "Awards", 36f, Color.White);
        awards.Clicked += () => awards.Node.Engine?.Scenes.LoadScene(Achievements.AchievementsScene.SceneName);
        foreach (var b in new[] { stats, awards })
        {
            ((TextVisual)b.Node.Find("Text")!.Visual!).Outline = Color.FromHex("#5B3A29");
        }
    }
}
