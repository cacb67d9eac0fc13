using Pellamor.Engine.SceneData;
using Pellamor.Game.Level;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Schema;

/// <summary>The committed component schema is the one the component classes make, so the two never drift apart.</summary>
public class ComponentSchemaTests
{
    /// <summary>Set to 1 to write the committed schema again from the classes, then review and commit it.</summary>
    public const string WriteVariable = "PELLAMOR_WRITE_SCHEMA";

    [Fact]
    public void The_committed_component_schema_is_the_one_the_classes_make()
    {
        var assembly = typeof(GameManager).Assembly;
        var made = ComponentSchema.Write(new ComponentRegistry(assembly), new ActionRegistry(assembly));
        var path = RepoFolder.File(Path.Combine("content", "schema", ComponentSchema.FileName));
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1") File.WriteAllText(path, made);
        Assert.True(File.Exists(path), $"{path} is missing: run the tests with {WriteVariable}=1 to write it");
        Assert.True(made == File.ReadAllText(path), $"content/schema/{ComponentSchema.FileName} is not what the component classes make: run this test with {WriteVariable}=1 and commit the file");
    }
}
