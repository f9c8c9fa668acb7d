/*
 * Builds one list, once, when the class is first used, and holds it in a static field for other
 * code to read; there are no methods and no later step that adds to it. The entries are one fluent
 * chain in which each call hands on the list for the next, so a type joins by gaining a link in
 * the chain. Math types come from System.Numerics, the rest from the engine, the base library and
 * the behaviour tree package.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.EventSystems;
using Engine.Gestures;
using Engine.SceneManagement;
using Engine.UI;
using Engine.UI.RightToLeft;
using Platform.BehaviorTree;

namespace Host;

/// <summary>The types of the engine and of the platform packages that scripts reach, and those of them content may place.</summary>
public static class EngineScriptTypes
{
    /// <summary>
    /// A type argument serves for ordinary types, while the typeof form also takes static classes,
    /// which C# refuses as type arguments. Each entry names one exact type: ScrollRect.MovementKind
    /// has its own line beside ScrollRect, int[][] stands apart from int[], and List&lt;int&gt; and
    /// List&lt;Vector2&gt; are two closed types, so neither entry names List&lt;float&gt;.
    /// BehaviorTree alone goes through Placeable, the call that marks what content may place.
    /// TaskStatus is written with its namespace because System.Threading.Tasks has a type of the
    /// same name. The field is readonly, which fixes the reference but does not by itself freeze
    /// the list.
    /// </summary>
    public static readonly ScriptTypeList Types = new ScriptTypeList()
        .Expose<Vector2>()
        .Expose<Vector3>()
        .Expose<Vector4>()
        .Expose<Matrix4x4>()
        .Expose<Rect>()
        .Expose<Bounds>()
        .Expose<AnimationCurve>()
        .Expose<Keyframe>()
        .Expose<Quaternion>()
        .Expose<Color>()
        .Expose(typeof(Time))
        .Expose(typeof(Screen))
        .Expose(typeof(Input))
        .Expose<KeyCode>()
        .Expose<Touch>()
        .Expose<TouchPhase>()

        .Expose<GameObject>()
        .Expose<Component>()
        .Expose<Transform>()
        .Expose<Scene>()
        .Expose<RectTransform>()
        .Expose<Camera>()
        .Expose<Ray>()
        .Expose<CameraClearFlags>()
        .Expose<Sprite>()
        .Expose<Texture2D>()
        .Expose<FilterMode>()
        .Expose<TextureWrapMode>()

        .Expose<Canvas>()
        .Expose<CanvasScaler>()
        .Expose<Image>()
        .Expose<ImageType>()
        .Expose<FillMethod>()
        .Expose<Text>()
        .Expose<TextAnchor>()
        .Expose<Button>()
        .Expose<UIEvent>()

        .Expose<EventSystem>()
        .Expose<BaseEventData>()
        .Expose<PointerEventData>()
        .Expose<RaycastResult>()
        .Expose<ScrollRect>()
        .Expose<ScrollRect.MovementKind>()
        .Expose<Scrollbar>()
        .Expose<Scrollbar.BarDirection>()
        .Expose<RecyclingListView>()
        .Expose<RectMask2D>()
        .Expose<Mask>()
        .Expose<RawImage>()
        .Expose<Shadow>()
        .Expose<Outline>()
        .Expose<Gradient>()
        .Expose<HorizontalLayoutGroup>()
        .Expose<VerticalLayoutGroup>()
        .Expose<GridLayoutGroup>()
        .Expose<GridLayoutGroup.ConstraintKind>()
        .Expose<ContentSizeFitter>()
        .Expose<ContentSizeFitter.FitMode>()
        .Expose<LayoutElement>()
        .Expose<RectOffset>()
        .Expose(typeof(ArabicFixer))

        .Expose<Shader>()
        .Expose<RenderTexture>()
        .Expose<RenderTextureFormat>()
        .Expose(typeof(QualitySettings))
        .Expose<ParticleSystem>()
        .Expose<SpriteRenderer>()
        .Expose<TextMesh>()
        .Expose<TrailRenderer>()
        .Expose<LineRenderer>()
        .Expose<Animator>()
        .Expose<Animator.State>()
        .Expose<AudioSource>()
        .Expose<AudioClip>()
        .Expose<AudioListener>()
        .Expose<TonemappingColorGrading>()
        .Expose<Antialiasing>()
        .Expose<Vortex>()
        .Expose<SunShafts>()
        .Expose<VignetteAndChromaticAberration>()
        .Expose<CameraMotionBlur>()

        .Expose<int[]>()
        .Expose<int[][]>()
        .Expose<object?[]>()
        .Expose<List<int>>()
        .Expose<List<Vector2>>()

        .Expose<MeshBuilder>()
        .Expose<Mesh>()
        .Expose<MeshFilter>()
        .Expose<MeshRenderer>()
        .Expose<Material>()
        .Expose<BoxCollider>()
        .Expose<Light>()
        .Expose<LightType>()
        .Expose(typeof(RenderSettings))
        .Expose(typeof(DebugView))
        .Expose<FingerTap>()
        .Expose<TextAsset>()
        .Expose<VideoPlayer>()

        .Placeable<BehaviorTree>()
        .Expose<Platform.BehaviorTree.TaskStatus>();
}
