using Quillet.Platform;
using Quillet.Platform.Input;
using Quillet.Platform.Routines;

namespace Quillet.Tests.Platform;

public class RoutineSemanticsTests
{
    private static void Frame(Engine e) => e.Frame(1f / 60f, new InputFrame(false, default));

    [Fact]
    public void First_step_runs_at_once_and_waits_resume_on_time_without_drift()
    {
        var e = new Engine();
        var log = new List<string>();
        IEnumerator<Wait> Body()
        {
            log.Add("start");
            yield return Wait.Seconds(0.3f);
            log.Add($"a@{e.Clock.FrameCount}");
            yield return Wait.Seconds(0.3f);
            log.Add($"b@{e.Clock.FrameCount}");
        }
        e.Routines.Start(Body());
        Assert.Equal(["start"], log);
        for (int i = 0; i < 40; i++)
        {
            Frame(e);
        }
        // 0.3 s is due at frame 18; the second wait is due 0.3 s after the first due time (frame 36).
        Assert.Equal(["start", "a@18", "b@36"], log);
    }

    [Fact]
    public void Parent_resumes_in_the_frame_its_child_ends()
    {
        var e = new Engine();
        long childEnd = -1, parentResume = -1;
        IEnumerator<Wait> Child()
        {
            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
            childEnd = e.Clock.FrameCount;
        }
        IEnumerator<Wait> Parent()
        {
            yield return Wait.For(Child());
            parentResume = e.Clock.FrameCount;
        }
        e.Routines.Start(Parent());
        for (int i = 0; i < 5; i++)
        {
            Frame(e);
        }
        Assert.Equal(2, childEnd);
        Assert.Equal(childEnd, parentResume);
    }
}
