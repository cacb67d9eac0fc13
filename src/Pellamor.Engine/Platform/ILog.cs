namespace Pellamor.Engine;

/// <summary>The game's diagnostic log: plain lines, no prefix; the log adds the time and the level.</summary>
public interface ILog
{
    void Write(string line);

    /// <summary>A fault the player may want to know of or mend; where the log keeps levels, it is marked as a warning.</summary>
    void Warn(string line) => Write(line);
}
