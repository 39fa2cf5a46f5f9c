// The skill clock tester: the clock slowed when it wakes, and put back once after its time, or never.
using Engine;
using Host.Tests.Animation.Core;

namespace Host.Tests.Diagnostics.Tools;

public sealed class VeskarSkillTesterTests : SkillClockWorld
{
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    public void The_skill_clock_tester_slows_the_clock_when_it_wakes_and_resets_it_once_after_its_time(float resetOn, float scaleAfter)
    {
        var obj = new SceneObject("tester");
        obj.SetActive(false);
        var tester = obj.AddComponent<VeskarSkillTester>()!;
        tester.scale = 0.5f;
        tester.applyOnAwake = true;
        tester.resetOn = resetOn;
        obj.SetActive(true);
        Assert.Equal(0.5f, AnimatorDataSkillTimeline.Instance.ClockScale);
        Frames(15, 0.1f);
        Assert.Equal(scaleAfter, AnimatorDataSkillTimeline.Instance.ClockScale);
        if (resetOn > 0) Assert.Equal(-1, tester.resetOn);
    }

}
