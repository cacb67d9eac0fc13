namespace Pellamor.Engine.StateMachines;

/// <summary>Holds its enter list for this many seconds of game time, counted in whole steps.</summary>
public sealed class Wait : StateAction
{
    public float seconds;

    private long until;

    public override void Begin(StateMachine machine) =>
        until = machine.time.frameCount + (long)MathF.Round(seconds * GameTime.StepsPerSecond);

    public override bool Tick(StateMachine machine) => machine.time.frameCount >= until;

    public override void Check(MachineCheck check)
    {
        if (!(seconds >= 0)) throw check.Fail(this, "seconds", "a wait lasts 0 seconds or more");
    }
}
