namespace Pellamor.Engine;

/// <summary>
/// A drawable whose look carries words: the input it shows and a line that says what the input does. The component
/// makes its texts only when what they say changes, so the host reads them every frame without a text being made.
/// </summary>
public interface ISignWords
{
    /// <summary>The keyboard's key for the input, "" for none.</summary>
    string keyText { get; }

    /// <summary>The pad's button for the input, "" for none.</summary>
    string padText { get; }

    /// <summary>What the input does, or what to do.</summary>
    string words { get; }
}
