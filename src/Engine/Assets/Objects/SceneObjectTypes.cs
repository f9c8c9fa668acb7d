/*
 * Maps the names used in content to component types, held in one static dictionary that a lock
 * guards. The static constructor fills it with the engine's own types before the first use of any
 * member, so a later registration can add to these or replace them. Both registration overloads
 * end in the same check and write, while lookups and listings only read under the same lock.
 */
using Engine.EventSystems;
using Engine.Gestures;
using Engine.UI;

namespace Engine.Assets;

/// <summary>
/// The component types that prefabs and scenes may name, by the name they use. A type that is not here
/// cannot be made from content; other projects add theirs with <see cref="Register{T}"/> at start-up.
/// </summary>
public static class SceneObjectTypes
{
    /// <summary>
    /// Keys compare by exact ordinal match, so "light" does not find "Light".
    /// </summary>
    static readonly Dictionary<string, Type> s_types = new(StringComparer.Ordinal);
    static readonly Lock s_lock = new();

    /// <summary>
    /// Field initialisers run before this body, so the dictionary and lock already exist here. An
    /// exception from any call would surface as a TypeInitializationException on every use of the
    /// class.
    /// </summary>
    static SceneObjectTypes()
    {
        Register<Transform>();
        Register<RectTransform>();
        Register<Camera>();
        Register<SpriteRenderer>();
        Register<TextMesh>();
        Register<MeshFilter>();
        Register<MeshRenderer>();
        Register<Light>();
        Register<Projector>();
        Register<ParticleSystem>();
        Register<TrailRenderer>();
        Register<LineRenderer>();
        Register<Animator>();
        Register<AudioSource>();
        Register<AudioListener>();
        Register<VideoPlayer>();
        Register<TonemappingColorGrading>();
        Register<Antialiasing>();
        Register<Vortex>();
        Register<SunShafts>();
        Register<VignetteAndChromaticAberration>();
        Register<CameraMotionBlur>();
        Register<BoxCollider>();
        Register<SphereCollider>();
        Register<CapsuleCollider>();
        Register<BoxCollider2D>();
        Register<CircleCollider2D>();
        Register<FingerTap>();
        Register<FingerSelector>();
        Register<FingerSelectable>();
        Register<EventSystem>();
        Register<Canvas>();
        Register<CanvasScaler>();
        Register<Image>();
        Register<Text>();
        Register<Button>();
        Register<RawImage>();
        Register<RectMask2D>();
        Register<Mask>();
        Register<ScrollRect>();
        Register<Scrollbar>();
        Register<RecyclingListView>();
        Register<HorizontalLayoutGroup>();
        Register<VerticalLayoutGroup>();
        Register<GridLayoutGroup>();
        Register<ContentSizeFitter>();
        Register<AspectRatioFitter>();
        Register<LayoutElement>();
        Register<Shadow>();
        Register<Outline>();
        Register<Gradient>();
        Register<EventTrigger>();
    }

    /// <summary>Allows <typeparamref name="T"/> under its own name, or under <paramref name="name"/>.</summary>
    public static void Register<T>(string? name = null) where T : Component, new() => Register(typeof(T), name);

    /// <summary>
    /// Without a name the key is the type's simple name, without its namespace, so same-named types
    /// from two namespaces share one key.
    /// </summary>
    public static void Register(Type type, string? name = null)
    {
        // Repeats at run time what the generic overload's constraints demand at compile time;
        // GetConstructor sees only a public parameterless constructor.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.Name} is not a component type that content can make.", nameof(type));
        // The indexer overwrites, so the last registration of a name wins without an error.
        // Registering Light as "Lamp" adds a second key and keeps "Light".
        lock (s_lock)
            s_types[name ?? type.Name] = type;
    }

    /// <summary>Every allowed type with the name content uses for it.</summary>
    public static IReadOnlyList<KeyValuePair<string, Type>> All
    {
        get
        {
            // Copies the entries while locked, so callers can enumerate the result while other
            // threads register types.
            lock (s_lock)
                return [.. s_types];
        }
    }

    /// <summary>
    /// Returns null for an unregistered name; a null name throws.
    /// </summary>
    public static Type? Find(string name)
    {
        lock (s_lock)
            return s_types.GetValueOrDefault(name);
    }
}
