namespace Pellamor.Engine;

/// <summary>What one legend character of a tile layer stands for.</summary>
public sealed class TileKind
{
    public char symbol;
    public bool solid;
    public bool hazard;
    public string style = "";
}
