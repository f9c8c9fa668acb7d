namespace Engine.Assets;

/// <summary>
/// A prefab: one tree of scene objects (see <see cref="ObjectTreeParser"/> for the JSON), made once and
/// kept inactive outside the scenes; <see cref="GameObject.Instantiate"/> makes the live copies.
/// Object references are paths below the prefab's root, the empty path being the root.
/// </summary>
sealed class PrefabReader : AssetReader
{
    public override string Kind => "prefab";

    public override object Read(AssetReadContext context)
    {
        using var document = context.ReadJson();
        var parser = new ObjectTreeParser(context);
        var root = parser.Parse(document.RootElement, "");
        parser.CheckReferences(path => ObjectTreeParser.FindBelow(root, path));

        var builder = new ObjectTreeBuilder(context.BundleName, context.AssetName, [root], World.Current.AssetHolder);
        try
        {
            while (builder.Step())
            {
            }
            builder.ResolveReferences(path => ObjectTreeParser.FindBelow(root, path));
        }
        catch
        {
            builder.DestroyAll();
            throw;
        }
        return builder.Roots[0];
    }
}
