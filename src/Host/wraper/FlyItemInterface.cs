using Engine;

namespace Wraper;

/// <summary>Tints the parts of a flying reward item, shows one of its variants, and hides extras on low quality when the scripts say so.</summary>
public class FlyItemInterface : Behaviour
{
    /// <summary>The material property the tint sets.</summary>
    public const string TintColor = "_TintColor";

    /// <summary>The tints to choose from.</summary>
    public Color[] colors = [];
    /// <summary>The parts that take the tint.</summary>
    public MeshRenderer[] renders = [];
    /// <summary>The variants, one shown at a time.</summary>
    public GameObject[] objs = [];
    /// <summary>The extras hidden on low quality.</summary>
    public GameObject[] hideObjs = [];

    /// <summary>Set by the scripts: answers whether the extra objects are to be hidden.</summary>
    public static Func<bool>? luaGlobalFun;

    /// <summary>Tints with colour <paramref name="index"/> (out of range: the last) and shows only variant <paramref name="index"/>.</summary>
    public void setColor(int index)
    {
        if (colors.Length > 0)
        {
            var color = index >= 0 && index < colors.Length ? colors[index] : colors[^1];
            foreach (var renderer in renders)
                renderer?.Material.SetColor(TintColor, color);
        }
        for (int i = 0; i < objs.Length; i++)
            objs[i]?.SetActive(i == index);
    }

    /// <summary>Hides the extras when the scripts' function says so.</summary>
    public void HideFlyItemObjsByQuality()
    {
        if (luaGlobalFun is null || !luaGlobalFun())
            return;
        foreach (var go in hideObjs)
            go?.SetActive(false);
    }
}
