namespace Engine.Assets;

/// <summary>
/// A scene: <c>{"ambientLight": [r, g, b], "roots": [scene objects...]}</c>, object references being paths
/// that start with a root's name; the ambient light is optional.
/// </summary>
sealed class SceneReader : AssetReader
{
    public const string KindName = "scene";

    public override string Kind => KindName;

    public override object Read(AssetReadContext context)
    {
        using var document = context.ReadJson();
        var root = JsonFields.Object(context, document.RootElement, "");
        JsonFields.OnlyKnown(context, root, "", "ambientLight", "roots");
        Color? ambient = JsonFields.Optional(root, "ambientLight") is { } light ? JsonFields.Color(context, light, "ambientLight") : null;
        var rootsJson = JsonFields.Required(context, root, "roots", "");
        if (rootsJson.ValueKind != System.Text.Json.JsonValueKind.Array)
            throw context.Error("roots", $"expected an array, found {JsonFields.Describe(rootsJson)}");
        var parser = new ObjectTreeParser(context);
        var roots = rootsJson.EnumerateArray().Select(r => parser.Parse(r, "")).ToList();
        var scene = new SceneAsset(context.BundleName, context.AssetName, roots, ambient);
        parser.CheckReferences(scene.Find);
        return scene;
    }
}
