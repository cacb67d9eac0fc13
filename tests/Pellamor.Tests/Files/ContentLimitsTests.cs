/*
 * Builds content that breaks a limit and checks that reading it ends in a SceneDataException whose
 * message states the limit. Each test writes templates and scene 0 into its own SceneFixture, then
 * calls Read(0), which is where the refusal has to come. Two limits concern templates, one on how
 * deep they nest and one on how many objects a file builds in total, and the last is on the length
 * of a single text.
 */
using Pellamor.Engine;
using Pellamor.Engine.SceneData;
using Pellamor.Tests.Support;

namespace Pellamor.Tests.Files;

/// <summary>Content that would overflow the stack, fill the memory or stall every frame is refused, naming the file.</summary>
public class ContentLimitsTests
{
    [Fact]
    public void A_chain_of_thousands_of_templates_is_refused_at_its_depth_limit_not_by_a_stack_overflow()
    {
        using var content = new SceneFixture();
        const int Chain = 5000;
        for (var i = 0; i < Chain; i++)
        {
            // T0 places T1, T1 places T2, and so on to T4999, which places nothing, so only the
            // depth can be at fault and not a loop.
            content.Template($"T{i}", i + 1 < Chain ? $$"""{ "name": "T{{i}}", "children": [ { "template": "T{{i + 1}}" } ] }""" : """{ "name": "Last" }""");
        }
        content.Scene("""[ { "template": "T0" } ]""");

        var e = Assert.Throws<SceneDataException>(() => content.Read(0));

        // T0 is the first level, so the template at the deepest allowed level is
        // T{MaxTemplateDepth - 1}; it is named because its child would go one level too deep.
        Assert.Contains($"templates/T{ContentLoader.MaxTemplateDepth - 1}.json:", e.Message);
        Assert.Contains($"more than {ContentLoader.MaxTemplateDepth} deep", e.Message);
    }

    [Fact]
    public void Templates_that_multiply_are_refused_once_a_file_would_build_too_many_objects()
    {
        using var content = new SceneFixture();
        // Each level places ten of the one below: level 8 would be a hundred million objects.
        var ten = string.Join(", ", Enumerable.Repeat("""{ "template": "LEVEL" }""", 10));
        content.Template("F0", """{ "name": "Leaf" }""");
        // Counting each template's own object, F1 builds 11, F2 111, F4 11,111 and F5 111,111. The
        // refusal must name F5, the first past the limit, and not F8, which the scene asks for.
        for (var level = 1; level <= 8; level++) content.Template($"F{level}", $$"""{ "name": "F{{level}}", "children": [ {{ten.Replace("LEVEL", $"F{level - 1}")}} ] }""");
        content.Scene("""[ { "template": "F8" } ]""");

        var e = Assert.Throws<SceneDataException>(() => content.Read(0));

        Assert.Contains($"builds more than {ObjectBudget.MaxObjects} objects", e.Message);
        Assert.Contains("templates/F5.json:", e.Message);
    }

    [Fact]
    public void A_scene_placing_many_templates_within_the_limit_each_is_still_held_to_it()
    {
        using var content = new SceneFixture();
        var thousand = string.Join(", ", Enumerable.Range(0, 1000).Select(i => $$"""{ "name": "L{{i}}" }"""));
        content.Template("Thousand", $$"""{ "name": "Thousand", "children": [ {{thousand}} ] }""");
        // Each placement builds 1,001 objects, which is allowed, but 60 of them make 60,060, so
        // the scene is named and not the template.
        content.Scene("[ " + string.Join(", ", Enumerable.Repeat("""{ "template": "Thousand" }""", 60)) + " ]");

        var e = Assert.Throws<SceneDataException>(() => content.Read(0));

        Assert.Contains("scene0.json:", e.Message);
        Assert.Contains($"builds more than {ObjectBudget.MaxObjects} objects", e.Message);
    }

    [Fact]
    public void A_text_past_its_length_limit_is_refused_with_its_line()
    {
        using var content = new SceneFixture();
        content.Scene($$"""[ { "name": "{{new string('x', ContentLoader.MaxTextLength + 1)}}" } ]""");

        var e = Assert.Throws<SceneDataException>(() => content.Read(0));

        Assert.Contains($"a text of {ContentLoader.MaxTextLength + 1} characters; at most {ContentLoader.MaxTextLength}", e.Message);
    }
}
