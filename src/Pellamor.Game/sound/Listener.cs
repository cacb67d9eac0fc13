using System.Numerics;
using Pellamor.Engine;

namespace Pellamor.Game.Sound;

/// <summary>
/// How loud a mechanic is where the player stands: full within <see cref="Near"/> units, fading to nothing at
/// <see cref="Far"/>, about the width of the view, so a row of spikes across the level does not tick in the player's
/// ear. Keeps the player it found, so asking every step costs a distance and no search.
/// </summary>
public sealed class Listener
{
    public const float Near = 6f;
    public const float Far = 18f;
    public const string PlayerName = "Player";

    private GameObject? player;

    /// <summary>0 to 1; 1 where there is no player to be far from.</summary>
    public float LoudnessAt(World world, Vector2 at)
    {
        if (player is not { activeInHierarchy: true }) player = world.Find(PlayerName);
        if (player is null) return 1f;
        var p = player.transform.position;
        return Fade(Vector2.Distance(new Vector2(p.X, p.Y), at));
    }

    public static float Fade(float distance) => Math.Clamp((Far - distance) / (Far - Near), 0f, 1f);
}
