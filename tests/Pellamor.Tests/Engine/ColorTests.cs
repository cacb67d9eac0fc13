using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Engine;

public class ColorTests : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("pellamor-colour").FullName;

    public void Dispose() => Directory.Delete(content, true);

    [Theory]
    [InlineData("#000000", 0, 0, 0, 255)]
    [InlineData("#ff8000", 255, 128, 0, 255)]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#0a141e80", 10, 20, 30, 128)]
    public void A_colour_is_read_from_hex(string text, byte r, byte g, byte b, byte a)
    {
        Assert.Equal(new Color(r, g, b, a), Color.Parse(text));
    }

    [Theory]
    [InlineData("")]
    [InlineData("ff8000")]
    [InlineData("#ff800")]
    [InlineData("#ff80000")]
    [InlineData("#gg8000")]
    [InlineData("#+f8000")]
    [InlineData("#ff 000")]
    public void A_malformed_colour_is_refused(string text)
    {
        Assert.False(Color.TryParse(text, out _));
        Assert.Throws<FormatException>(() => Color.Parse(text));
    }

    [Fact]
    public void Scene_data_sets_colour_fields()
    {
        var scene = Load("""{ "type": "Shape", "color": "#d55e00" }""");
        var field = Assert.Single(scene.Objects[0].Components[0].Fields);
        Assert.Equal(new LiteralValue(new Color(0xd5, 0x5e, 0x00)), field.Value);
    }

    [Theory]
    [InlineData("\"#d55e0\"", "\"#d55e0\" is not a colour")]
    [InlineData("\"red\"", "\"red\" is not a colour")]
    [InlineData("[1, 0, 0]", "expected a text")]
    public void Scene_data_refuses_a_malformed_colour_with_its_line(string value, string expected)
    {
        var e = Assert.Throws<SceneDataException>(() => Load($$"""{ "type": "Shape", "color": {{value}} }"""));
        Assert.Equal(3, e.LineNumber);
        Assert.Contains("object 'Box' component 'Shape' field 'color'", e.Message);
        Assert.Contains(expected, e.Message);
    }

    private SceneDescription Load(string component)
    {
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "test.json"), $$"""
            { "name": "Test", "objects": [
              { "name": "Box", "components": [
                {{component}}
              ] } ] }
            """);
        return new ContentLoader(content, new ComponentRegistry()).LoadScene("scenes/test.json");
    }
}
