namespace Pellamor.Engine;

/// <summary>What one legend character of a tile layer stands for.</summary>
public sealed class TileKind
{
    public char symbol;
    public bool solid;
    public bool hazard;
    /// <summary>A wall a body may cling to and jump off; only solid kinds can be gripped.</summary>
    public bool grip;
    public string style = "";
}
