/*
 * Builds the scripting reference as one Markdown string from the types a LuaEnv exposes and the
 * summaries DocumentationComments finds for them. The public Write without arguments gathers both
 * and hands them to the other Write, which sorts the types into the areas of s_areas and appends
 * introduction, contents, conventions, a section for each area and last the types that signatures
 * name but `CS` lacks. SharedMembers is consulted on which members are left out under a type and
 * shown under a base instead. Links and headings meet only through Heading and Anchor, so a change
 * to a heading's form must reach both sides. Only text is returned; no file is written here.
 */
using System.Reflection;
using System.Text;
using Host;
using LuaBinding;

namespace Tools.Content;

/// <summary>
/// The scripting reference (docs/scripting.md): the conventions scripts depend on, then every type and
/// member scripts reach through <c>CS</c> by area, each with the summary of its documentation comment.
/// </summary>
static class ScriptReferenceDocument
{
    /// <summary>
    /// A relative path, so it is resolved against the current directory of the process that opens
    /// it.
    /// </summary>
    public const string DefaultPath = "docs/scripting.md";

    /// <summary>The areas in the order the reference lists them; a type named in none is an engine type.</summary>
    static readonly (string Area, string Types)[] s_areas =
    [
        ("Files", "FileWarper UtilsWaper TextAsset"),
        ("Networking", "XHttpWaper XSocketWaper ProtoWaper"),
        ("Numbers", "ComputeStringInt ComputeStringFloat BitWaper Random Int32Array Int32ArrayArray Int32List Vector2List ObjectArray"),
        ("Resources", "ResourceWaper EzResourceManager RecyleInterface PoolInflationType"),
        ("Interface", "UIUtilsWaper EventListenerWaper EventTriggerListener InfinitScrollWaper ScrollWaper RecyclingListView ScrollSnap ScrollSnap.SnapType"
            + " HoleMask PolyganImage FadeWaper GrayScreen SelectableInterface SpineWheel ImageNum IndicatorAngle FlyItemInterface ParabolaObj"
            + " Canvas CanvasScaler Image ImageType FillMethod RawImage Text TextAnchor Button UIEvent Mask RectMask2D Outline Shadow ScrollRect"
            + " ScrollRect.MovementKind Scrollbar Scrollbar.BarDirection LayoutElement ContentSizeFitter ContentSizeFitter.FitMode GridLayoutGroup"
            + " GridLayoutGroup.ConstraintKind HorizontalLayoutGroup VerticalLayoutGroup EventSystem BaseEventData PointerEventData RectTransform"),
        ("Language", "ArabicFixer LanguageInterface LanguageSpriteMapInterface LanguageTextMeshInterface LocalizationUIManagerWraper"),
        ("World", "MapGridType MapGridType2D MapInfo MapInfo2D MapMailData PathFiner PathManager MinimapWaper ScenePos FastShadow TriggerHandler"
            + " AnimationInterface AvatarHelper SwingBone Rotate Rotator AutoRotate XuanZhuan Ghost UVAnimation BackGroundRoll ParallaxOffset Vortex"
            + " TrailHandler SpriteMap SpriteNum SpriteNumAlignment EnableBrokenInterface FreshState"),
        ("Camera and input", "CameraWaper CameraController CameraFollow CameraViewCheck InputWaper LeanTapWaper FingerTap RaycastWaper ScreenWaper"
            + " Input KeyCode Camera CameraClearFlags Screen"),
        ("Effects", "StandardEffectsWraper EffectInterface BloomEffect MoblieBloom SimpleBloom Antialiasing CameraMotionBlur SunShafts"
            + " TonemappingColorGrading VignetteAndChromaticAberration ShadowMapCaster ParticleSystem TrailRenderer LineRenderer"),
        ("Audio", "AudioWaper AudiosWaper AudioInterface AudiosInterface SoundManager AudioClip AudioSource AudioListener"),
        ("Services", "XIronWaper XVideoAdWaper XAFWaper XTDWaper XGoogleGameWaper XLeaderboardWaper XPushWaper XMoreGameWaper VideoPlayer"
            + " MemoryManager MEM_TYPE QualityManager DebugView ShowFPS"),
        ("Behaviour trees", "BehaviorTree TaskStatus AIInterface CommonAction CommonCondition"),
    ];

    /// <summary>
    /// The area of a type that s_areas does not name. The last key of Examples repeats this text as
    /// a literal, so changing only one of them drops the example from the section.
    /// </summary>
    const string EngineTypes = "Engine types";

    /// <summary>A short script of each area; a test runs every one.</summary>
    public static readonly IReadOnlyDictionary<string, string> Examples = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Files"] = """
            CS.FileWarper.createDir("saves")
            local path = CS.FileWarper.getWritePath("saves/town.json") -- the full path in the writable folder
            """,
        ["Networking"] = """
            function on_record(text) print("version record: " .. text) end
            function on_failure(status, error) print("failed: " .. tostring(status) .. " " .. tostring(error)) end
            CS.XHttpWaper.request_get("http://127.0.0.1:8089/", "townhost/android_res/v3/m_v_d", "on_record", "on_failure")
            """,
        ["Numbers"] = """
            local N = CS.ComputeStringInt
            local coins = N("9000000000000000000000") * N(3) -- exact, far beyond 2^63
            assert(tostring(coins) == "27000000000000000000000")
            """,
        ["Resources"] = """
            function art_loaded(prefab, args, bundle) prefab:SetActive(true) end
            function art_missing(args, bundle) print("no " .. bundle) end
            CS.ResourceWaper.Instantiate("ui/town.ab", "TownArt", "art_loaded", "", "art_missing")
            """,
        ["Interface"] = """
            local canvas = CS.GameObject("Hud", CS.RectTransform):AddComponent(CS.Canvas)
            local go = CS.GameObject("Collect", CS.RectTransform)
            go.Transform:SetParent(canvas.Transform, false)
            go:AddComponent(CS.Image)
            go:AddComponent(CS.Button).OnClick:AddListener(function() print("collected") end)
            """,
        ["Language"] = """
            function GetLanguage_CsharpCall(id) return ({ [1] = "مرحبا" })[id] or ("#" .. id) end
            local shaped = CS.ArabicFixer.Fix(GetLanguage_CsharpCall(1)) -- joined letter forms for drawing
            """,
        ["World"] = """
            local direction = CS.PathFiner.getDirection(0, 0, 1, 1) -- 0..7, counter-clockwise from +y
            assert(direction >= 0 and direction <= 7)
            """,
        ["Camera and input"] = """
            local camera = CS.GameObject("Camera"):AddComponent(CS.Camera)
            function update_lua(dt)
                if CS.Input.GetKeyDown(CS.KeyCode.Space) then print("jump") end
            end
            function TouchManager_on_touch_began(pos, id, point) print("touched at " .. tostring(pos)) end
            """,
        ["Effects"] = """
            local camera = CS.GameObject("Camera"):AddComponent(CS.Camera)
            CS.StandardEffectsWraper.SetVignetteAndChromaticAberrationEnable(camera.GameObject, true)
            """,
        ["Audio"] = """
            local source = CS.GameObject("Music"):AddComponent(CS.AudioSource)
            source.Loop = true
            source.Volume = 0.5
            """,
        ["Services"] = """
            function on_reward() print("100 coins") end
            if CS.XIronWaper.isReadyVideo() then
                CS.XIronWaper.showVideo("reward", "on_reward", "", "", "")
            end
            """,
        ["Behaviour trees"] = """
            function AI_CommonAction_CsharpCall(name, idx, target) return CS.TaskStatus.Success end
            local guard = CS.GameObject("Guard")
            guard:AddComponent(CS.AIInterface)
            assert(guard:AddComponent(CS.BehaviorTree):LoadJson('{"root": {"type": "CommonAction", "name": "patrol"}}'))
            """,
        ["Engine types"] = """
            local go = CS.GameObject("Coin")
            go.Transform.Position = CS.Vector3(1, 2, 3) + CS.Vector3.One
            go.Transform.LocalScale = CS.Vector3(2, 2, 2)
            """,
    };

    /// <summary>The reference of the host's allow-list, as the binding exposes it.</summary>
    public static string Write()
    {
        // The environment is made just to be asked what it exposes. It is disposed after the whole
        // text has been built, so the entries are read while it is still alive.
        using var env = new LuaEnv();
        // Must come before DescribeExposedTypes, which reports what has been exposed to this
        // environment.
        HostComposition.ScriptTypes.ExposeTo(env);
        return Write(env.DescribeExposedTypes(), new DocumentationComments());
    }

    /// <summary>
    /// Works from the entries and comments it is given. The order of the entries shows in the
    /// result: it is the order of the types within an area.
    /// </summary>
    public static string Write(IReadOnlyList<ScriptTypeEntry> types, DocumentationComments comments)
    {
        // Turns the lists into a lookup from type name to area. A name listed twice makes
        // ToDictionary throw, so a type can belong to one area only. Names are split at single
        // spaces, which is why the continued strings in s_areas begin with one: without it
        // "ScrollSnap.SnapType" and "HoleMask" would fuse into one unknown name, and both types
        // would land under the engine types without an error.
        var areaOf = s_areas.SelectMany(a => a.Types.Split(' ').Select(name => (name, a.Area))).ToDictionary(p => p.name, p => p.Area, StringComparer.Ordinal);
        // Grouping keeps the order in which the types came, so the order of names inside an
        // s_areas string has no effect on the output.
        var byArea = types.GroupBy(t => areaOf.GetValueOrDefault(t.Name, EngineTypes)).ToDictionary(g => g.Key, g => g.ToList(), StringComparer.Ordinal);
        // The order of s_areas, with the engine types last. An area none of whose types is exposed
        // is dropped here, and with it both its contents line and its section; a listed name that
        // is not exposed is passed over silently.
        string[] areas = [.. s_areas.Select(a => a.Area).Append(EngineTypes).Where(byArea.ContainsKey)];

        // Introduction ends with one line break, so the break that starts the next text makes the
        // blank line Markdown wants before a heading.
        var text = new StringBuilder(Introduction);
        // This link is written by hand and has to equal what Anchor would make of the heading
        // inside Conventions.
        text.Append("\n## Contents\n\n- [Conventions the host and scripts share](#conventions-the-host-and-scripts-share)\n");
        // The link targets are made from the same Heading text that is printed above each type
        // further down, so that they agree.
        foreach (string area in areas)
            text.Append($"- [{area}](#{Anchor(area)}): ").AppendJoin(", ", byArea[area].Select(t => $"[`{t.Name}`](#{Anchor(Heading(t))})")).Append('\n');
        // Needed before the list of unlisted types, since the bases it finds must get sections of
        // their own for the links to them to work.
        var shared = new SharedMembers(types);
        // Two sources: types that member signatures mention, and bases whose members are shared.
        // Many signatures mention the same type, so one is kept for each name; the first found
        // wins, and two different types of the same name would share an entry. Ordinal sorting
        // keeps the order the same whatever the machine's culture.
        var unlisted = types.SelectMany(t => t.Members).SelectMany(m => m.Unlisted).Concat(shared.Bases.Select(b => new UnlistedType(b.Base.Name, b.Base)))
            .DistinctBy(u => u.Name).OrderBy(u => u.Name, StringComparer.Ordinal).ToList();
        // The same test guards the section itself at the end, so the contents never link to a
        // section that is not there.
        if (unlisted.Count > 0)
            text.Append($"- [{OtherTypes}](#{Anchor(OtherTypes)}): ").AppendJoin(", ", unlisted.Select(u => $"[`{u.Name}`](#{Anchor(u.Name)})")).Append('\n');
        text.Append(Conventions);
        foreach (string area in areas)
        {
            text.Append($"\n## {area}\n");
            // Examples is looked up by the area's exact name; an area without an entry goes
            // straight to its types.
            if (Examples.TryGetValue(area, out var example))
                text.Append("\n```lua\n").Append(example).Append("\n```\n");
            foreach (var type in byArea[area])
            {
                text.Append($"\n### {Heading(type)}\n\n");
                // Array types get a fixed sentence because documentation files have no entries for
                // them. For other types without a summary nothing is written, and the heading is
                // followed by what comes next.
                if ((type.Type.IsArray ? "An array of the values its name says, indexed from 0: `a.Length`, `a[0]`." : comments.SummaryOf(type.Type)) is { } summary)
                    text.Append(summary).Append("\n\n");
                // Bases come from two places with two kinds of link target. A base under `CS` is
                // found by comparing its name with the entry's Base, and its heading includes the
                // kind; a base that is not under `CS` has a heading that is its bare name. A type
                // whose Base is null matches no entry in the first part.
                string[] bases = [.. types.Where(t => t.Name == type.Base).Select(b => $"[`CS.{b.Name}`](#{Anchor(Heading(b))})"),
                    .. shared.BasesOf(type.Type).Select(b => $"[`{b.Name}`](#{Anchor(b.Name)})")];
                // Tells the reader where to look for the members that the filter below leaves out
                // of this type's list.
                if (bases.Length > 0)
                    text.Append("Has the members of ").Append(Joined(bases)).Append(" too.\n\n");
                // Describe is used rather than the plain summary, because constructors often have
                // none and need a sentence made for them.
                var listed = type.Members.Where(m => !shared.IsListedElsewhere(type, m)).Select(m => (m.Signature, Description: Describe(type, m, comments)));
                AppendMembers(text, listed);
            }
        }
        // Comes last, as its contents line does, and under the same condition.
        if (unlisted.Count > 0)
            AppendOtherTypes(text, unlisted, types, shared, comments);
        return text.ToString();
    }

    /// <summary>One line a member; overloads side by side that the same words describe share a line.</summary>
    static void AppendMembers(StringBuilder text, IEnumerable<(string Signature, string? Description)> members)
    {
        // Folds the members into runs, then writes a line for each run. Five members described x,
        // x, nothing, nothing, x give four lines: the first two together, the next two each alone,
        // and the last alone. Only neighbours are joined, so the members keep their order.
        foreach (var run in members.Aggregate(new List<(List<string> Signatures, string? Description)>(), (runs, m) =>
        {
            // The null test is needed because two missing descriptions compare equal, and
            // unrelated members would otherwise be joined on one line. Adding to the last run
            // works although the tuple is a value, since its list is a reference.
            if (m.Description is not null && runs.Count > 0 && runs[^1].Description == m.Description)
                runs[^1].Signatures.Add(m.Signature);
            else
                runs.Add(([m.Signature], m.Description));
            return runs;
        }))
        {
            text.Append("- ").AppendJoin(", ", run.Signatures.Select(s => $"`{s}`"));
            // A member without a description still gets its line, with the signature alone and no
            // colon.
            if (run.Description is not null)
                text.Append(": ").Append(run.Description);
            text.Append('\n');
        }
    }

    /// <summary>
    /// Serves as the section's heading and its contents link. Conventions links to the same section
    /// with a hand-written target, which has to be changed along with this text.
    /// </summary>
    const string OtherTypes = "Other types scripts meet";

    /// <summary>
    /// The types signatures name that are not under <c>CS</c>: a value of one is of a listed type that
    /// derives from it, or else opaque to scripts.
    /// </summary>
    static void AppendOtherTypes(StringBuilder text, IReadOnlyList<UnlistedType> unlisted, IReadOnlyList<ScriptTypeEntry> types, SharedMembers shared,
        DocumentationComments comments)
    {
        // Starts with a line break because what is written before it ends with only one, and a
        // heading needs a blank line above.
        text.Append($"\n## {OtherTypes}\n\nSignatures name these types, which are not under `CS`: scripts cannot make one or name it.\n");
        foreach (var other in unlisted)
        {
            // The bare name, without `CS.` or a kind: the links from the contents and from the
            // lists of bases are made from the name alone.
            text.Append($"\n### {other.Name}\n\n");
            // A space follows, not a line break, because the sentence on what a value can be
            // continues the same paragraph.
            if (comments.SummaryOf(other.Type) is { } summary)
                text.Append(summary).Append(' ');
            // The listed types whose values can stand where this type is named. A type is
            // assignable from itself, so it has to be excluded explicitly.
            var kinds = types.Where(t => t.Type != other.Type && other.Type.IsAssignableFrom(t.Type)).ToList();
            // Keeps a type only if its listed base is not among the kinds too. If A and B both
            // qualify and B's Base is A, only A remains, and the sentence below covers B with its
            // words about types that have the members.
            var topmost = kinds.Where(k => !kinds.Any(b => b.Name == k.Base)).Select(k => $"`CS.{k.Name}`").ToList();
            // No kinds means that scripts can only pass the value along. From 1 to 8 topmost types
            // are named; above that the list would be long, and the reader is sent to the types'
            // own sentences about the members they have. Comparing the two counts tells whether
            // the named types leave out any derived ones.
            text.Append(topmost.Count switch
            {
                0 => "Scripts can keep one and give it back to the host, but not look into it.\n",
                > 8 => "A value of it is of a type that says it has its members.\n",
                _ => $"A value of it is a {string.Join(" or a ", topmost)}{(kinds.Count > topmost.Count ? ", or of a type that has the members of one of them" : "")}.\n",
            });
            // Only a type found among the shared bases has members to list. The line break
            // appended first separates the list from the paragraph. The summaries are used as they
            // are, without the sentences Describe makes for constructors, and each member is
            // expected to have its reflection info.
            if (shared.Bases.FirstOrDefault(b => b.Base == other.Type).Members is { } members)
                AppendMembers(text.Append('\n'), members.Select(m => (m.Signature, Description: comments.SummaryOf(m.Member!))));
        }
    }

    /// <summary>
    /// The member's summary; a constructor without a summary of its own is one the compiler writes: an
    /// array's, a class's without parameters, a struct's value with every field 0, or a primary one.
    /// </summary>
    static string? Describe(ScriptTypeEntry type, ScriptMember member, DocumentationComments comments) => member.Member switch
    {
        // A primary constructor carries its type's summary, which says what the type is, not what the call makes.
        ConstructorInfo constructor when comments.SummaryOf(constructor) is { } summary && summary == comments.SummaryOf(type.Type) =>
            $"A `{type.Name}` of the given {Joined(constructor.GetParameters().Select(p => $"`{p.Name}`"))}.",
        { } info when comments.SummaryOf(info) is { } summary => summary,
        null when type.Type.IsValueType => $"The `{type.Name}` with every field 0.",
        ConstructorInfo { DeclaringType.IsArray: true } array => array.GetParameters().Length == 1
            ? "An array of `length` elements, each 0, false or nil."
            : "An array of `length` arrays of `innerLength` elements each.",
        ConstructorInfo constructor when constructor.GetParameters().Length == 0 => type.Type.IsSubclassOf(typeof(Engine.Component))
            ? $"A new `{type.Name}` that belongs to no object; `gameObject:AddComponent(CS.{type.Name})` gives an object one."
            : $"A new `{type.Name}` with its default settings.",
        _ => null,
    };

    /// <summary>"a", "a and b", "a, b and c".</summary>
    static string Joined(IEnumerable<string> items)
    {
        // Copied to a list because the items are counted and then indexed, and the callers pass
        // lazy queries or arrays.
        var all = items.ToList();
        // No items give an empty string and one gives itself; the "and" appears from two on.
        return all.Count > 1 ? string.Join(", ", all[..^1]) + " and " + all[^1] : string.Concat(all);
    }

    /// <summary>
    /// The one place that forms a listed type's heading. Anchor is applied to this whole text, kind
    /// included: `CS.Input (class)` becomes `csinput-class`, the dot and brackets dropped and the
    /// space made a hyphen.
    /// </summary>
    static string Heading(ScriptTypeEntry type) => $"CS.{type.Name} ({type.Kind})";

    /// <summary>The link target a Markdown viewer gives a heading: lower case, without punctuation, spaces as hyphens.</summary>
    static string Anchor(string heading) =>
        string.Concat(heading.ToLowerInvariant().Where(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_')).Replace(' ', '-');

    /// <summary>
    /// Fixed text that Write copies unchanged. The names it quotes as examples are not compared
    /// with the exposed types, so renaming one of them means editing it here. The blank last line
    /// supplies the line break Write relies on before the contents.
    /// </summary>
    const string Introduction = """
        # Scripting reference

        Every type and member that scripts reach through the global table `CS`, by area, made from the host's
        allow-list and its documentation comments by `dotnet build/tools/townhost-content.dll reference` (the
        test command fails when this file is out of date). `CS.Name(...)` constructs, `CS.Name.Member` is
        static, `.Member` and `:Method(...)` belong to an instance; `= value` marks a parameter that may be left
        out and the value it then has, `→` the type of the result, `|nil` a value that may be nil and `(read-only)` a property that cannot be
        assigned. Signatures side by side on one line share the words after them. A name that is not listed
        here raises an error naming it. Some names keep the spelling the game's scripts have always used, as
        in `ResourceWaper`, `PathFiner` and `CaculateIndex`: write them as they stand here.

        """;

    /// <summary>
    /// Written by hand: Write does not compare the tables with the host, so a change to a
    /// callback's name, its arguments, the load functions' signatures or the numbers of
    /// `CS.TaskStatus` has to be repeated here. The blank first line separates the heading from the
    /// contents list, and the blank last one ends the final table before the first area's heading.
    /// </summary>
    const string Conventions = """

        ## Conventions the host and scripts share

        **Values.** A Lua sequence `{ a, b }` may be given wherever an array or list is expected (`T[]`,
        `List<T>`): each element is converted to the element type, and a value that does not convert is an
        error naming the argument. Arrays and lists the host gives back read as views indexed from 0:
        `v.Length` or `v.Count`, `v[0]`. A result written in braces, such as `{integer, integer}`, is a Lua
        sequence of those values, from 1: `local r = f() print(r[1], r[2])`. A value of an enum listed here is
        that enum (`CS.KeyCode.Space`): values compare with `==`, `tostring(v)` is the value's name and
        `v.value__` its integer, and an integer is taken where an enum is expected. A field of a function type
        takes a Lua function. A parameter of type `class` takes a type under `CS` itself (`CS.Image`), and one
        of type `array` any array the host gave. An object destroyed in an earlier frame is given to the host
        as `nil`. Host objects join text with `..` and `tostring` gives their text; every host object also has
        `:ToString()`, `:Equals(other)` and `:GetHashCode()`, listed only where a type gives them a meaning of
        its own. A type named in a signature but not under `CS` is described at the end, under
        [Other types scripts meet](#other-types-scripts-meet), with the members the types built on it share.

        **Global functions the host calls.** Define them as globals; a missing one is not called.

        | Function | When the host calls it | Arguments |
        |---|---|---|
        | `update_lua(dt)` | every frame once the entry module has run | seconds since the last frame |
        | `lateupdate_lua(dt)` | every frame after every component's update | seconds since the last frame |
        | `onapplicationfocus_lua(focused)` | the window gains or loses the focus | `true` or `false` |
        | `onapplicationpause_lua(paused)` | the window is minimised or restored, and before the game quits | `true` when paused |
        | `TouchManager_on_touch_began(pos, id, point)` | the first finger (the mouse's left button) goes down | screen position; when it is on a collider, the object's instance id and the hit point |
        | `TouchManager_on_touch_moved(pos)` | that finger moves | screen position |
        | `TouchManager_on_touch_ended(pos, id, point)` | that finger goes up | as for began |
        | `TouchManager_on_touch_canceled(pos)` | the window loses the focus during a touch | screen position |
        | `onTouchBegin_lua(pos)`, `onTouchMove_lua(pos)`, `onTouchEnd_lua(pos)` | as above, but not while the pointer is over the interface | position as a `Vector3` |
        | `GetLanguage_CsharpCall(id)` | a language component shows text number `id` | the text's number; return the text |
        | `GetLanguageName_CsharpCall(id)` | a language component needs the current language's name | the component's text number; return the name |
        | `SpineWheel_OnWheelEnd_CsharpCall(slot)` | a `SpineWheel` stops | the slot it stopped on |
        | `OnAnimationEvent_CsharpCall(name, id)` | an animation event of an `AnimationInterface`'s object | the event's name, the object's instance id |
        | `AI_CommonAction_CsharpCall(name, idx, target)` | a behaviour tree runs a `CommonAction` | the action's name, the `AIInterface`'s `idx` and `target_idx`; return a `CS.TaskStatus` number (0 inactive, 1 failure, 2 success, 3 running) |
        | `AI_CommonCondition_CsharpCall(name, idx, target)` | a behaviour tree checks a `CommonCondition` | as for the action |

        **Callbacks by name.** `CS.ResourceWaper` and `CS.UtilsWaper` take the name of a global function
        (`funcName`) instead of a function, and call it when the work is done; an empty name or one that names
        no function calls nothing. Each load may also name, last, a failure function called instead:

        | Call | `funcName` receives | the failure function receives |
        |---|---|---|
        | `ResourceWaper.init(platform, manifest, funcName, failFuncName = "")` | the manifest's name | the manifest's name |
        | `ResourceWaper.Instantiate(bundle, asset, funcName, args, failFuncName = "")` | a copy of the asset (the asset itself when it is no object), `args`, the bundle | `args`, the bundle |
        | `ResourceWaper.InstantiateScene(bundle, scene, funcName, progress, failFuncName = "")` | nothing, once the scene is current; `progress(p)` every frame while it loads | nothing |
        | `ResourceWaper.PreLoadAB(bundle, funcName, failFuncName = "")` | the bundle's key | the bundle's key |
        | `UtilsWaper.readFileString(fileName, callbackStr)`, `readFileBytes(fileName, callbackStr)` | the file's text or bytes | |

        """;
}
