namespace Pellamor.Engine;

/// <summary>
/// Marks a part of the interface, with everything it holds, as one picture that seldom changes while it may move as
/// a whole (a page that slides in): the host may paint it once and then move what it painted, rather than draw
/// every part again each frame.
/// </summary>
public sealed class StillPicture : Component
{
}
