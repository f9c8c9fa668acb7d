using Engine.Assets;

namespace Platform.BehaviorTree;

/// <summary>The "behaviortree" asset kind of bundles: a tree in its JSON form, read into a <see cref="BehaviorTreeAsset"/>.</summary>
public sealed class BehaviorTreeReader : AssetReader
{
    public const string KindName = "behaviortree";

    public override string Kind => KindName;

    public override object Read(AssetReadContext context)
    {
        using var document = context.ReadJson();
        try
        {
            return new BehaviorTreeAsset(context.AssetName, document.RootElement);
        }
        catch (InvalidDataException e)
        {
            throw context.Error("", e.Message);
        }
    }
}
