/*
 * Checks the string that BuildIdentity.Worked makes from a content folder and a module id. Write
 * fills a temporary folder, Identity works out the string for it as it stands, and the tests
 * compare strings taken before and after a change. xUnit makes a new instance for each case, so a
 * case starts from an empty folder and Dispose removes it afterwards.
 */
using Pellamor.Runs;
using Pellamor.Tests.Store;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Racing;

/// <summary>The build's identity follows every byte, name and module it stands for, and nothing else.</summary>
public sealed class BuildIdentityTests : IDisposable
{
    /// <summary>
    /// Held fixed so that a difference between two calls of Identity can only come from the folder.
    /// </summary>
    private static readonly Guid Module = new("0f1e2d3c-4b5a-6978-8796-a5b4c3d2e1f0");

    private readonly TempDirectory content = new();

    public void Dispose() => content.Dispose();

    private void Write(string name, string text)
    {
        // Names may hold folders, as "levels/level1.tmx" does, and WriteAllText does not create
        // them.
        var path = content.Combine(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private string Identity() => BuildIdentity.Worked(content.Path, Module);

    /// <summary>
    /// The data is static and made before any test instance exists, so each action is handed the
    /// instance whose folder it changes. The added file is empty, so its name alone has to count.
    /// In the moved-bytes case "a" + "bcd" becomes "ab" + "cd": the joined text is "abcd" both
    /// times, and only the boundary between the files tells them apart.
    /// </summary>
    public static TheoryData<string, Action<BuildIdentityTests>> Changes => new()
    {
        { "a byte changed", t => t.Write("levels/level1.tmx", "<map width=\"41\"/>") },
        { "a file added", t => t.Write("levels/level2.tmx", "") },
        { "a file renamed", t => { File.Move(t.content.Combine("settings/bindings.json"), t.content.Combine("settings/binding.json")); } },
        { "a file moved to another folder", t => { Directory.CreateDirectory(t.content.Combine("other")); File.Move(t.content.Combine("settings/bindings.json"), t.content.Combine("other/bindings.json")); } },
        { "bytes moved from one file to the next", t => { t.Write("a.txt", "ab"); t.Write("b.txt", "cd"); } },
        { "a file removed", t => File.Delete(t.content.Combine("b.txt")) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_to_the_content_changes_the_identity(string change, Action<BuildIdentityTests> make)
    {
        Write("levels/level1.tmx", "<map width=\"40\"/>");
        Write("settings/bindings.json", "{}");
        Write("a.txt", "a");
        Write("b.txt", "bcd");
        var before = Identity();

        make(this);

        Assert.True(before != Identity(), change);
    }

    [Fact]
    public void The_same_content_in_another_folder_and_another_module_build()
    {
        Write("levels/level1.tmx", "<map/>");
        using var copy = new TempDirectory();
        Directory.CreateDirectory(copy.Combine("levels"));
        File.WriteAllText(copy.Combine("levels/level1.tmx"), "<map/>");

        Assert.Equal(Identity(), BuildIdentity.Worked(copy.Path, Module));
        Assert.NotEqual(Identity(), BuildIdentity.Worked(content.Path, Guid.Empty));
    }

    [Fact]
    public void Every_byte_of_a_file_counts_wherever_it_falls()
    {
        // 37 is odd, so the 77 values are distinct modulo 256, and a byte read from the wrong
        // place would not match by chance.
        var bytes = Enumerable.Range(0, 77).Select(i => (byte)(i * 37)).ToArray();
        File.WriteAllBytes(content.Combine("blob"), bytes);
        var seen = new HashSet<string> { Identity() };
        for (var i = 0; i < bytes.Length; i++)
        {
            // Flips the lowest bit, and the second XOR below restores it, so each write differs
            // from the starting blob in exactly one byte. The set ends with 78 identities: the
            // untouched one and 77 flipped ones.
            bytes[i] ^= 1;
            File.WriteAllBytes(content.Combine("blob"), bytes);
            Assert.True(seen.Add(Identity()), $"flipping byte {i} gave an identity seen before");
            bytes[i] ^= 1;
        }
    }

    [Fact]
    public void The_shipped_content_has_one_identity_of_the_shape_runs_name()
    {
        var identity = BuildIdentity.Of(ShippedContent.Root);
        Assert.Matches("^pellamor-build-[0-9a-f]{24}$", identity);
        // A trailing slash names the same folder, so it must not reach the identity.
        Assert.Equal(identity, BuildIdentity.Of(ShippedContent.Root + "/"));
    }
}
