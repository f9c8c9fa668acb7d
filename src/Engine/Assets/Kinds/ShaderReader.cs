/*
 * Builds a Shader from a JSON entry and the text assets it names, then registers it. Source
 * resolves each source field through the context, so the text assets must be in this bundle or in
 * a loaded bundle it depends on.
 */
namespace Engine.Assets;

/// <summary>
/// A shader: <c>{"name": "Custom/MobileBloom", "passes": 4, "fragment": "mobile_bloom.frag", "vertex": "optional.vert"}</c>,
/// naming text assets of GLSL 330 source. Reading it makes the shader findable by its name.
/// </summary>
sealed class ShaderReader : AssetReader
{
    public override string Kind => "shader";

    public override object Read(AssetReadContext context)
    {
        using var document = context.ReadJson();
        var root = JsonFields.Object(context, document.RootElement, "");
        JsonFields.OnlyKnown(context, root, "", "name", "passes", "fragment", "vertex");
        string name = JsonFields.String(context, JsonFields.Required(context, root, "name", ""), "name");
        float passes = JsonFields.Optional(root, "passes") is { } count ? JsonFields.Number(context, count, "passes") : 1;
        // The count is read as a float, so 2.5 is caught here by differing from its floor, 2,
        // before the cast could cut it to 2.
        if (passes is < 1 or > 16 || passes != MathF.Floor(passes))
            throw context.Error("passes", "the pass count is a whole number from 1 to 16");
        string fragment = Source(context, root, "fragment") ?? throw context.Error("fragment", "a shader needs a fragment source");
        var shader = new Shader(name, Source(context, root, "vertex"), fragment, (int)passes);
        // Registration comes last, so an entry that fails any check above registers nothing.
        Shader.Register(shader);
        return shader;
    }

    /// <summary>
    /// Returns null only when the field is absent, which is allowed for "vertex" but which Read
    /// turns into an error for "fragment". A field that is present must name a text asset with more
    /// than white space.
    /// </summary>
    static string? Source(AssetReadContext context, System.Text.Json.JsonElement root, string field)
    {
        if (JsonFields.Optional(root, field) is not { } reference)
            return null;
        var text = context.LoadReference<TextAsset>(JsonFields.String(context, reference, field), field).Text;
        return string.IsNullOrWhiteSpace(text) ? throw context.Error(field, "the source is empty") : text;
    }
}
