using Quillet.Desktop.Art;
using Raylib_cs;

namespace Quillet.Tests.Desktop;

/// <summary>The art book's caching rules, with a painter that only counts (no window needed).</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "the book's textures here are counted fakes: nothing to release")]
public sealed class ArtBookCacheTests
{
    private readonly List<ArtBook.ArtKey> _painted = new();
    private readonly List<uint> _unloaded = new();
    private readonly ArtBook _book;

    public ArtBookCacheTests()
    {
        _book = new ArtBook(
            key =>
            {
                _painted.Add(key);
                return new Texture2D { Id = (uint)_painted.Count, Width = key.Width, Height = key.Height };
            },
            t => _unloaded.Add(t.Id));
    }

    /// <summary>One drawn frame asking for one picture at a size, as the renderer does.</summary>
    private Texture2D Frame(string name, float w, float h, float naturalW, float naturalH)
    {
        _book.BeginFrame();
        var t = _book.Get(name, 0, w, h, naturalW, naturalH);
        _book.PaintWanted(4.0);
        return t;
    }

    [Fact]
    public void A_picture_at_rest_is_painted_once_at_its_bucket()
    {
        for (int i = 0; i < 20; i++)
        {
            Frame("ui/button_green", 460f, 120f, 460f, 120f);
        }
        Assert.Equal([new ArtBook.ArtKey("ui/button_green", 0, 480, 120)], _painted);
    }

    [Fact]
    public void A_scale_in_animation_paints_the_picture_at_rest_and_nothing_in_between()
    {
        // forty frames from scale 0.05 to 1.08 (an out-back overshoot) and back to 1
        for (int i = 0; i <= 40; i++)
        {
            float s = i < 36 ? 0.05f + 1.03f * i / 35f : 1.08f - 0.08f * (i - 35) / 5f;
            Frame("ui/icon_share", 124f * s, 124f * s, 124f, 124f);
        }
        for (int i = 0; i < 10; i++)
        {
            Frame("ui/icon_share", 124f, 124f, 124f, 124f);
        }
        // the size at rest first; the overshoot's larger bucket once it is passed through for a few frames at most
        Assert.Equal(new ArtBook.ArtKey("ui/icon_share", 0, 128, 128), _painted[0]);
        Assert.True(_painted.Count <= 2, string.Join(", ", _painted));
    }

    [Fact]
    public void A_smaller_size_that_holds_is_served_by_the_larger_painting_then_painted_after_it_settles()
    {
        var rest = Frame("classic/cell_0", 80f, 80f, 80f, 80f);
        var shown = new List<uint>();
        for (int i = 0; i < ArtBook.SettleFrames + 1; i++)
        {
            shown.Add(Frame("classic/cell_0", 48f, 48f, 80f, 80f).Id);
        }
        Assert.Equal(2, _painted.Count);
        Assert.Equal(new ArtBook.ArtKey("classic/cell_0", 0, 48, 48), _painted[1]);
        // the stand-in until the settled size was painted, its own texture from the next frame on
        Assert.All(shown.Take(ArtBook.SettleFrames), id => Assert.Equal(rest.Id, id));
        Assert.Equal(2u, shown[^1]);
    }

    [Fact]
    public void A_picture_seen_first_at_a_small_scale_is_painted_at_its_size_at_rest()
    {
        var t = Frame("ui/popup", 64f, 86f, 640f, 860f);
        Assert.Equal(new ArtBook.ArtKey("ui/popup", 0, 640, 896), _painted.Single());
        Assert.Equal(640, t.Width);
    }

    [Fact]
    public void A_picture_larger_than_at_rest_is_painted_at_the_larger_size_at_once()
    {
        Frame("ui/title", 640f * 1.1f, 210f * 1.1f, 640f, 210f);
        Assert.Equal(new ArtBook.ArtKey("ui/title", 0, 704, 240), _painted.Single());
    }

    [Fact]
    public void Eviction_drops_the_least_recently_used_and_never_a_picture_handed_out_this_frame()
    {
        _book.BeginFrame();
        for (int i = 0; i < ArtBook.MaxEntries + 50; i++)
        {
            _book.Get("many/" + i, 0, 16f, 16f);
        }
        Assert.Empty(_unloaded);

        _book.BeginFrame();
        _book.Get("many/0", 0, 16f, 16f);
        _book.Get("fresh", 0, 16f, 16f);

        Assert.NotEmpty(_unloaded);
        Assert.True(_book.CachedCount <= ArtBook.MaxEntries);
        // many/0 was used again before the eviction, so the oldest untouched ones went first
        Assert.DoesNotContain(1u, _unloaded);
        Assert.Contains(2u, _unloaded);
        int before = _painted.Count;
        _book.Get("many/0", 0, 16f, 16f);
        Assert.Equal(before, _painted.Count);
    }

    [Fact]
    public void An_overshoot_past_the_size_at_rest_is_served_by_the_painting_at_rest_until_it_holds()
    {
        var rest = Frame("ui/button_blue", 345f, 90f, 345f, 90f);
        // a pop-in that overshoots by 8 % for a few frames, then settles back
        for (int i = 0; i < ArtBook.SettleFrames - 1; i++)
        {
            Assert.Equal(rest.Id, Frame("ui/button_blue", 345f * 1.08f, 90f * 1.08f, 345f, 90f).Id);
        }
        Frame("ui/button_blue", 345f, 90f, 345f, 90f);
        Assert.Single(_painted);
    }

    [Fact]
    public void Pictures_asked_for_ahead_are_painted_over_the_frames_after_in_the_order_asked_each_once()
    {
        _book.BeginFrame();
        string[] names = ["slidedrop/wood1_0", "slidedrop/bomb2", "slidedrop/board", "slidedrop/spark"];
        foreach (var n in names)
        {
            _book.Prefetch(n, 0, 64f, 64f);
            _book.Prefetch(n, 0, 64f, 64f);
        }
        Assert.Equal(names.Length, _book.QueuedCount);
        Assert.Empty(_painted);
        // one asked for is drawn before its turn: painted now, and not again from the queue
        _book.Get("slidedrop/board", 0, 64f, 64f);
        for (int frame = 0; frame < 10; frame++)
        {
            // a budget of nothing still paints one picture a frame, so the work goes on
            int before = _painted.Count;
            _book.PaintWanted(0.0);
            Assert.True(_painted.Count - before <= 1);
            _book.BeginFrame();
            foreach (var n in names)
            {
                _book.Prefetch(n, 0, 64f, 64f);
            }
        }
        Assert.Equal(["slidedrop/board", "slidedrop/wood1_0", "slidedrop/bomb2", "slidedrop/spark"], _painted.Select(k => k.Name));
        Assert.Equal(0, _book.QueuedCount);
    }

    [Fact]
    public void A_left_scene_releases_what_the_new_one_does_not_use_but_keeps_the_menus_pictures()
    {
        _book.SceneChanged(hub: true);
        Frame("ui/background", 540f, 960f, 540f, 960f);
        Frame("ui/background", 540f, 960f, 540f, 960f);
        _book.SceneChanged(hub: false);
        Frame("slidedrop/loading_back", 540f, 960f, 540f, 960f);
        Frame("slidedrop/loading_back", 540f, 960f, 540f, 960f);
        _book.BeginFrame();
        _book.Prefetch("slidedrop/board", 0, 300f, 380f);
        _book.PaintWanted(4.0);
        Assert.Empty(_unloaded);

        // the board scene draws its board and asks for two bursts ahead, painted one a frame across
        // the release; the loading screen's picture goes
        _book.SceneChanged(hub: false);
        for (int i = 0; i < 3; i++)
        {
            _book.BeginFrame();
            _book.Get("slidedrop/board", 0, 300f, 380f);
            _book.Prefetch("slidedrop/burst_wood_0", 0, 40f, 40f);
            _book.Prefetch("slidedrop/burst_bomb_0", 0, 40f, 40f);
            _book.PaintWanted(0.0);
        }
        Assert.Equal([2u], _unloaded);
        Assert.Equal(1, _book.ReleasedCount);
        Assert.Equal(5, _painted.Count);

        // back on the menu: the board and the bursts go, the menu's background was kept for it
        _book.SceneChanged(hub: true);
        for (int i = 0; i < 3; i++)
        {
            Frame("ui/background", 540f, 960f, 540f, 960f);
        }
        Assert.Equal([2u, 3u, 4u, 5u], _unloaded.Order());
        Assert.Equal(5, _painted.Count);
    }
}

/// <summary>A change of look repaints what was painted without stalling a frame.</summary>
public sealed class ArtBookThemeTests
{
    [Fact]
    public void After_a_change_of_look_old_pictures_serve_until_their_new_painting_is_done_within_the_budget()
    {
        var painted = new List<ArtBook.ArtKey>();
        var unloaded = new List<uint>();
        var book = new ArtBook(
            key =>
            {
                painted.Add(key);
                return new Texture2D { Id = (uint)painted.Count, Width = key.Width, Height = key.Height };
            },
            t => unloaded.Add(t.Id));
        string[] names = ["ui/a", "ui/b", "ui/c"];
        try
        {
            book.BeginFrame();
            var before = names.Select(n => book.Get(n, 0, 64f, 64f).Id).ToList();
            book.PaintWanted(0.0);
            Assert.Equal(3, painted.Count);

            book.SetTheme(ThemePalette.Night);
            Assert.Equal(ThemePalette.Night, ThemePalette.Current);
            Assert.Equal(3, book.StaleCount);
            // the next frame is served by the old pictures; a zero budget repaints one of them
            book.BeginFrame();
            Assert.Equal(before, names.Select(n => book.Get(n, 0, 64f, 64f).Id).ToList());
            book.PaintWanted(0.0);
            Assert.Equal(4, painted.Count);
            Assert.Empty(unloaded); // a texture of this frame's drawing stays loaded until the frame is over
            for (int i = 0; i < 3; i++)
            {
                book.BeginFrame();
                foreach (var n in names)
                {
                    book.Get(n, 0, 64f, 64f);
                }
                book.PaintWanted(0.0);
            }
            book.BeginFrame();
            Assert.Equal(0, book.StaleCount);
            Assert.Equal(6, painted.Count);
            Assert.Equal(before.Order(), unloaded.Order());
        }
        finally
        {
            book.SetTheme(ThemePalette.Wood);
        }
    }
}
