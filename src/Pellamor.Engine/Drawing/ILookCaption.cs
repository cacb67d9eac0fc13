namespace Pellamor.Engine;

/// <summary>A drawable whose look carries a caption, such as a name over a figure; "" for none. Made once, read every frame.</summary>
public interface ILookCaption
{
    string caption { get; }
}
