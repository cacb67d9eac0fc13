namespace Pellamor.Engine;

/// <summary>The game's diagnostic log: plain lines, no prefix.</summary>
public interface ILog
{
    void Write(string line);
}
