namespace Pellamor.Engine;

/// <summary>
/// A component the host draws. Once a drawn frame the host hands it a cleared <see cref="Look"/> to fill in: which
/// look it wears (the name the host keeps a drawer for) and that look's parameters. The component says what it is
/// and how far along; the host alone says how that appears, so nothing here knows the window or its drawing calls.
/// </summary>
public interface IDrawable
{
    /// <summary>Writes this frame's look in place; false to show nothing this frame.</summary>
    bool Describe(ref Look look);
}
