namespace Pellamor.Game.Menus;

/// <summary>Which run the ghost follows.</summary>
public enum GhostChoice
{
    Off,
    /// <summary>The player's own best run of the level.</summary>
    BestRun,
    /// <summary>The run that holds first place on the level's online board; the own best run where there is none to show.</summary>
    FirstPlace,
}
