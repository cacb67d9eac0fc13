namespace Pellamor.Desktop;

/// <summary>
/// For tests only: <c>PELLAMOR_TEST_DRAW=walk</c> makes the renderers gather what they draw by walking the whole
/// object tree every frame, in place of the world's kept draw lists, so a test can hold the two against each other.
/// </summary>
internal static class DrawListSource
{
    public const string WalkValue = "walk";

    public static bool WalksTree { get; } = Environment.GetEnvironmentVariable(StillFrames.PlainVariable) == WalkValue;
}
