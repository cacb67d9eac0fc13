namespace Pellamor.LocalServices;

/// <summary>
/// One report the <see cref="LocalGameService"/> hands to the durable writer: what to write, and the delegates the
/// writer and the world run, made once, so the report can be used again once it has been answered.
/// </summary>
internal sealed class ServiceReport
{
    public ServiceReport(Action<ServiceReport> land, Action<ServiceReport> answer)
    {
        Land = () => land(this);
        Answer = () => answer(this);
    }

    public Action Land { get; }
    public Action Answer { get; }
    public string Id = "";
    /// <summary>A score's report when set; an achievement's progress otherwise.</summary>
    public long? Score;
    public double Progress;
    public Action<bool>? Completed;
    public bool Kept;

    public void Clear()
    {
        Id = "";
        Score = null;
        Completed = null;
        Kept = false;
    }
}
