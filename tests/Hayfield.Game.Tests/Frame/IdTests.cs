/*
 * Checks the ids that scene objects supply for saved keys: the same from one run to the next, and
 * different between objects. Placed builds an object with a guid and its provider, and the error
 * count then shows whether a duplicate or empty guid was noticed. Scene loads separate a guid used
 * again later from one held by two objects at once.
 */
using Hayfield.Engine.Core;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Tests.Frame;

public class IdTests : EngineTest
{
    /// <summary>
    /// Parsing drops the upper case, so the lower-case text expected below depends on how the
    /// provider formats the guid.
    /// </summary>
    private static readonly Guid Barn = Guid.Parse("0F8FAD5B-D9CB-469F-A165-70867728950E");

    /// <summary>
    /// Adds both components while the object is inactive, so the guid is set before anything wakes.
    /// Build handles only one component.
    /// </summary>
    private static IDProvider_GUIDComponent Placed(Guid id, string name = "Barn")
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.AddComponent<SceneGuid>().guid = id;
        var provider = o.AddComponent<IDProvider_GUIDComponent>();
        o.SetActive(true);
        return provider;
    }

    [Fact]
    public void Guid_id_is_lower_case_8_4_4_4_12_and_stable_across_runs()
    {
        int farm = SceneManager.Register("Farm", _ => Placed(Barn));
        SceneManager.LoadNow(farm);
        string first = SceneObject.FindFirst<IDProvider>()!.ID;

        Runtime.Reset();
        farm = SceneManager.Register("Farm", _ => Placed(Barn));
        SceneManager.LoadNow(farm);
        string second = SceneObject.FindFirst<IDProvider>()!.ID;

        Assert.Equal("0f8fad5b-d9cb-469f-a165-70867728950e", first);
        Assert.Equal(first, second);
    }

    [Fact]
    public void String_id_is_the_authored_text()
    {
        var p = Build<IDProvider_String>(s => s.id = "player");
        Assert.Equal("player", p.ID);
    }

    [Fact]
    public void Two_placed_objects_with_one_guid_are_reported()
    {
        Placed(Barn, "Barn");
        Assert.Equal(0, Log.ErrorCount);
        Placed(Barn, "Copy of Barn");
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void A_guid_reused_by_the_next_scene_is_not_a_duplicate()
    {
        int farm = SceneManager.Register("Farm", _ => Placed(Barn));
        SceneManager.LoadNow(farm);
        // The first scene's guid must be let go before the second Barn wakes, or it would be
        // reported as a duplicate.
        SceneManager.LoadNow(farm);
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void An_empty_guid_is_reported()
    {
        Placed(Guid.Empty);
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void Two_objects_give_independent_keys()
    {
        var a = Placed(Barn, "A");
        var b = Placed(Guid.Parse("7c9e6679-7425-40de-944b-e07fc1f90ae7"), "B");
        Assert.NotEqual(PrefsKeys.GroundTilePaidPrice(a.ID), PrefsKeys.GroundTilePaidPrice(b.ID));
    }
}
