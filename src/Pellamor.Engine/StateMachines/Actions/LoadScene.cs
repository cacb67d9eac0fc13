namespace Pellamor.Engine.StateMachines;

/// <summary>Loads the scene at this build index at the end of the step.</summary>
public sealed class LoadScene : StateAction
{
    public int buildIndex = -1;

    public override bool Tick(StateMachine machine)
    {
        machine.world.SceneManager.LoadScene(buildIndex);
        return true;
    }

    public override void Check(MachineCheck check)
    {
        if (buildIndex < 0) throw check.Fail(this, "buildIndex", "needs the build index of a scene, 0 or more");
    }
}
