/*
 * Checks how GamepadMappings.Collect gathers controller mappings from a file in the data folder
 * and from a variable's text. It returns the accepted lines joined by newlines, the file's first,
 * with a message that is null when there was nothing to read. The variable's text is passed as an
 * argument, so the tests need not set the environment.
 */
using Pellamor.Desktop;
using Pellamor.Tests.Store;

namespace Pellamor.Tests.Program;

public sealed class GamepadMappingsTests : IDisposable
{
    private const string PadA = "030000005e0400008e02000010010000,Pad A,a:b0,b:b1,leftx:a0,lefty:a1,platform:Linux,";
    private const string PadB = "03000000de2800000112000001000000,Steam Pad,a:b1,b:b0,platform:Linux,";

    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void The_data_folders_file_comes_first_and_the_variable_last_so_the_launchers_mapping_wins()
    {
        // The comment and the blank line are passed over without being counted; only "not a
        // mapping" is. PadA ends in a carriage return here, which must be gone from the result.
        File.WriteAllText(dir.Combine(GamepadMappings.FileName), $"# a comment\n\n{PadA}\r\nnot a mapping\n{PadB}\n");

        var (mappings, message) = GamepadMappings.Collect(PadB.Replace("Steam Pad", "Steam Input"), dir.Path);

        // Both lines for the second pad are kept although their GUID is the same, so their order
        // carries the meaning.
        Assert.Equal([PadA, PadB, PadB.Replace("Steam Pad", "Steam Input")], mappings.Split('\n'));
        Assert.Equal($"gamepads: 2 mappings from {dir.Combine(GamepadMappings.FileName)} (1 line that is not a mapping skipped); 1 mapping from SDL_GAMECONTROLLERCONFIG", message);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  \n")]
    public void With_neither_the_pads_keep_the_built_in_mappings_and_nothing_is_logged(string? variable)
    {
        Assert.Equal(("", (string?)null), GamepadMappings.Collect(variable, dir.Path));
    }

    /// <summary>
    /// The cases have, in turn, no GUID, a GUID with letters that are not hexadecimal, and an empty
    /// name.
    /// </summary>
    [Theory]
    [InlineData("nothing,here")]
    [InlineData("zz0000005e0400008e02000010010000,Bad GUID,a:b0")]
    [InlineData("030000005e0400008e02000010010000,,a:b0")]
    public void A_line_that_is_not_a_mapping_is_skipped_and_counted(string line)
    {
        var (mappings, message) = GamepadMappings.Collect(line, dir.Path);
        Assert.Equal("", mappings);
        Assert.Equal("gamepads: 0 mappings from SDL_GAMECONTROLLERCONFIG (1 line that is not a mapping skipped)", message);
    }

    [Fact]
    public void A_mappings_file_that_cannot_be_read_is_named_and_the_variable_still_counts()
    {
        // A directory under the file's name makes reading fail without changing any access rights.
        Directory.CreateDirectory(dir.Combine(GamepadMappings.FileName));

        var (mappings, message) = GamepadMappings.Collect(PadA, dir.Path);

        Assert.Equal(PadA, mappings);
        Assert.Contains($"{dir.Combine(GamepadMappings.FileName)} cannot be read", message);
        Assert.EndsWith("1 mapping from SDL_GAMECONTROLLERCONFIG", message);
    }
}
