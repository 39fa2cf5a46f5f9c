// The skill-end track: its run-times run after every other track of a take.
public partial class AMSkillEndTrack : AMTrack
{
    public override string getTrackType() => "SkillEnd";
}
