namespace Pellamor.Game.Level;

/// <summary>What a hint sign says, by the key a level gives it; a level names the key, never the words.</summary>
public static class HintTexts
{
    public static readonly IReadOnlyDictionary<string, string> ByKey = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["hint.run"] = "Run",
        ["hint.jump"] = "Jump",
        ["hint.jumpHigher"] = "Hold to jump higher",
        ["hint.jumpShort"] = "Tap for a short hop",
        ["hint.wallSlide"] = "Push into the grip wall to slide",
        ["hint.wallKick"] = "Jump off the grip wall, then again",
        ["hint.spring"] = "Springs throw you up",
        ["hint.lift"] = "Ride the lift",
        ["hint.crumble"] = "Cracked planks fall: keep going",
        ["hint.belt"] = "Belts carry you",
        ["hint.timedSpikes"] = "Wait for the spikes to sink",
        ["hint.crusher"] = "Run under when it rises",
        ["hint.checkpoint"] = "Flags keep your place",
        ["hint.pause"] = "Pause",
    };

    public static string KnownKeys => string.Join(", ", ByKey.Keys);
}
