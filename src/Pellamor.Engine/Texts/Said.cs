namespace Pellamor.Engine;

/// <summary>
/// Something to tell the player, by the string table's key and its placeholders' values, put into words only when
/// shown, in the language chosen then. A value may itself be one (the reason inside "Progress is not being saved: {why}.").
/// </summary>
public sealed record Said(string Key, params (string Name, object Value)[] Values);
