using Hayfield.Engine.Core;

namespace Hayfield.Game.Frame;

/// <summary>Gives a scene object a stable text identifier, used to form preference keys.</summary>
public abstract class IDProvider : Component
{
    public abstract string ID { get; }
}

/// <summary>An identifier set by hand.</summary>
public class IDProvider_String : IDProvider
{
    public string id = "";

    public override string ID => id;
}

/// <summary>The identifier of the object's scene identity, as 8-4-4-4-12 lower-case hex.</summary>
public class IDProvider_GUIDComponent : IDProvider
{
    /// <summary>The scene identity; when left empty, the one on the same object.</summary>
    public SceneGuid? guidComponent;

    private string? cached;
    private Guid cachedFor;

    public override string ID
    {
        get
        {
            var source = guidComponent ?? GetComponent<SceneGuid>();
            if (source is null)
            {
                Log.Error("IDProvider_GUIDComponent has no SceneGuid.", this);
                return "";
            }
            var g = source.guid;
            if (cached is null || g != cachedFor)
            {
                cached = PrefsKeys.FormatGuid(g);
                cachedFor = g;
            }
            return cached;
        }
    }
}

/// <summary>
/// A placed object's persistent identity: a 128-bit id written into the content as a literal, so keys
/// formed from it stay the same across runs and rebuilds.
/// </summary>
public class SceneGuid : Component
{
    private static readonly Dictionary<Guid, SceneGuid> live = new();

    public Guid guid;

    public Guid Guid => guid;

    private string? idText;
    private Guid idTextFor;

    /// <summary>The id as text: 32 lower-case hex digits in groups 8-4-4-4-12 (made once, keys are read every frame).</summary>
    public string ID
    {
        get
        {
            if (idText is null || guid != idTextFor)
            {
                idText = PrefsKeys.FormatGuid(guid);
                idTextFor = guid;
            }
            return idText;
        }
    }

    protected override void Awake()
    {
        if (guid == Guid.Empty)
        {
            Log.Error("SceneGuid has no id: its saved state would be shared with every other object without one.", this);
            return;
        }
        // Two placed objects with one id would share their saved state.
        if (live.TryGetValue(guid, out var other) && !ReferenceEquals(other, this) && SceneLife.IsLive(other))
        {
            Log.Error($"SceneGuid {ID} is used by '{other.Name}' too.", this);
            return;
        }
        live[guid] = this;
    }

    protected override void OnDestroy()
    {
        if (live.TryGetValue(guid, out var held) && ReferenceEquals(held, this)) live.Remove(guid);
    }
}
