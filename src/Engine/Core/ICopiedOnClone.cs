namespace Engine;

/// <summary>A value held by a component of which every clone of the component gets its own copy.</summary>
interface ICopiedOnClone
{
    object CopyForClone();
}
