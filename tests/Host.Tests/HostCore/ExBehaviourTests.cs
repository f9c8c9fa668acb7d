/*
 * Checks that ExBehaviour.CreateSceneObject puts new objects in the surviving scene, under the
 * common parent when there is one.
 */
using Core;
using Engine;

namespace Host.Tests.HostCore;

[Collection("World")]
public sealed class ExBehaviourTests
{
    public ExBehaviourTests()
    {
        World.Reset();
        // Static, so a parent set by an earlier test would otherwise still be used.
        ExBehaviour.parentTransform = null;
    }

    [Fact]
    public void CreatedObjectsSurviveAndGoUnderTheCommonParent()
    {
        var loose = ExBehaviour.CreateSceneObject(null);
        Assert.Equal(GameObject.DefaultName, loose.Name);
        Assert.Equal(World.SurvivingSceneName, loose.Scene.Name);

        var parent = new GameObject("parent");
        ExBehaviour.parentTransform = parent.Transform;
        var child = ExBehaviour.CreateSceneObject("child");
        Assert.Same(parent.Transform, child.Transform.Parent);
        // The parent was created as an ordinary object; creating a child under it has moved it
        // too.
        Assert.Equal(World.SurvivingSceneName, parent.Scene.Name);

        EngineObject.DestroyImmediate(parent);
        // parentTransform still refers to the destroyed parent, which must count as no parent.
        var afterParentGone = ExBehaviour.CreateSceneObject("later");
        Assert.Null(afterParentGone.Transform.Parent);
    }
}
