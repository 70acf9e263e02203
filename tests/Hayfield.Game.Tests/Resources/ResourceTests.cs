/*
 * Checks resource kinds, the packs that count them, and the JSON form in which an inventory is
 * saved. A ResourceInfoDatabase finds a kind by its id, a ResourcePack pairs a kind with a count,
 * and InventoryJson writes packs and reads them back as plain id and count pairs. Reading does not
 * look up kinds, so an id may come back null or unknown.
 */
using Hayfield.Engine.Rendering;
using Hayfield.Game.Resources;
using static Hayfield.Game.Resources.ResourcePack;

namespace Hayfield.Game.Tests.Resources;

public class ResourceTests
{
    private static ResourceInfo Kind(string id) => new() { id = id, Name = id };

    [Fact]
    public void Find_by_id_is_case_sensitive_and_the_first_duplicate_wins()
    {
        var coin = Kind("coin");
        var wood = Kind("wood");
        var woodAgain = Kind("wood");
        // Two kinds share the id "wood". Lookup goes by list order, so the second is not reachable
        // by id.
        var db = new ResourceInfoDatabase { resourceInfos = { coin, wood, woodAgain } };

        Assert.Same(coin, db.FindById("coin"));
        Assert.Null(db.FindById("Coin"));
        Assert.Null(db.FindById("COIN"));
        Assert.Same(wood, db.FindById("wood"));
        Assert.Null(db.FindById("stone"));
        Assert.Null(db.FindById(null));
        Assert.Null(db.FindById(""));
    }

    [Fact]
    public void Highlighted_icon_falls_back_to_the_icon()
    {
        var icon = new Sprite("wheat", 1, 1, new byte[4]);
        var bright = new Sprite("wheat-bright", 1, 1, new byte[4]);
        Assert.Same(icon, new ResourceInfo { icon = icon }.HighlightedIcon);
        Assert.Same(bright, new ResourceInfo { icon = icon, highlightedIcon = bright }.HighlightedIcon);
    }

    [Fact]
    public void Copied_pack_is_independent_and_shares_the_kind()
    {
        var coin = Kind("coin");
        var source = new ResourcePack(coin, 10);
        // The copy starts at 10 and is then set to 3. The source must still hold 10, while both
        // point to the same kind object.
        var copy = new ResourcePack(source) { Count = 3 };
        Assert.Equal(10, source.Count);
        Assert.Same(coin, copy.ResourceInfo);

        var saved = source.GetSerializable();
        Assert.Equal("coin", saved.Id);
        Assert.Equal(10, saved.Count);
    }

    public static TheoryData<string[], int[], string> Written() => new()
    {
        { [], [], """{"list":[]}""" },
        { ["coin"], [340], """{"list":[{"id":"coin","count":340}]}""" },
        { ["coin", "wood"], [0, -2], """{"list":[{"id":"coin","count":0},{"id":"wood","count":-2}]}""" },
        { ["big"], [int.MaxValue], """{"list":[{"id":"big","count":2147483647}]}""" },
        { ["a\"b\\c\n\t"], [1], """{"list":[{"id":"a\"b\\c\n\t","count":1}]}""" },
        { ["crème"], [1], """{"list":[{"id":"crème","count":1}]}""" },
        { ["\u0001"], [1], """{"list":[{"id":"\u0001","count":1}]}""" },
    };

    [Theory]
    [MemberData(nameof(Written))]
    public void Inventory_is_written_exactly_and_reads_back(string[] ids, int[] counts, string expected)
    {
        var packs = new List<ResourcePack>();
        for (int i = 0; i < ids.Length; i++) packs.Add(new ResourcePack(Kind(ids[i]), counts[i]));

        string json = InventoryJson.Write(packs);
        Assert.Equal(expected, json);

        var read = new List<SerializableResourcePack>();
        Assert.True(InventoryJson.TryRead(json, read));
        Assert.Equal(ids, read.Select(r => r.Id));
        Assert.Equal(counts, read.Select(r => r.Count));
    }

    /// <summary>
    /// Each row gives the input, whether it is accepted, and the ids and counts expected. A missing
    /// id reads as null and a missing count as 0; unknown members are skipped and order does not
    /// matter. A wrong type is refused, and so is a count that does not fit an int: 1.5, or
    /// 99999999999, which is above 2147483647.
    /// </summary>
    public static TheoryData<string?, bool, string?[], int[]> Read() => new()
    {
        { """{"list":[{"count":5}]}""", true, [null], [5] },
        { """{"list":[{"id":"wood"}]}""", true, ["wood"], [0] },
        { """{"list":[{"id":"wood","count":2,"extra":[1,{"a":2}]}],"version":3}""", true, ["wood"], [2] },
        { """ { "list" : [ { "count" : 1 , "id" : "x" } ] } """, true, ["x"], [1] },
        { """{"list":[{"id":"\u0063oin","count":1}]}""", true, ["coin"], [1] },
        { """{"list":[{"id":null,"count":1}]}""", true, [null], [1] },
        { """{"list":null}""", true, [], [] },
        { """{}""", true, [], [] },
        { """{"list":[]}""", true, [], [] },
        { """{"list":[{}]}""", true, [null], [0] },
        { null, false, [], [] },
        { "", false, [], [] },
        { "not json", false, [], [] },
        { """{"list":[{"id":"a","count":1},""", false, [], [] },
        { """[{"id":"a","count":1}]""", false, [], [] },
        { "\"list\"", false, [], [] },
        { """{"list":5}""", false, [], [] },
        { """{"list":[5]}""", false, [], [] },
        { """{"list":[{"id":7,"count":1}]}""", false, [], [] },
        { """{"list":[{"id":"a","count":"3"}]}""", false, [], [] },
        { """{"list":[{"id":"a","count":1.5}]}""", false, [], [] },
        { """{"list":[{"id":"a","count":99999999999}]}""", false, [], [] },
        { """{"list":[{"id":"a","count":1}]} trailing""", false, [], [] },
    };

    [Theory]
    [MemberData(nameof(Read))]
    public void Reading_is_tolerant_of_members_but_refuses_other_shapes(string? json, bool ok, string?[] ids, int[] counts)
    {
        // The list starts with an entry so that the test can tell that TryRead empties it, on
        // failure too. The truncated row shows that a first entry that was read well does not
        // remain either.
        var read = new List<SerializableResourcePack> { new("left over", 9) };
        Assert.Equal(ok, InventoryJson.TryRead(json, read));
        Assert.Equal(ids, read.Select(r => r.Id));
        Assert.Equal(counts, read.Select(r => r.Count));
    }

    [Fact]
    public void Deeply_nested_input_is_refused_not_thrown()
    {
        // The 500 nested arrays sit in a member that would be skipped if it were shallow, so depth
        // alone causes the refusal.
        string deep = """{"list":[{"id":"a","count":1,"x":""" + new string('[', 500) + new string(']', 500) + "}]}";
        var read = new List<SerializableResourcePack>();
        Assert.False(InventoryJson.TryRead(deep, read));
        Assert.Empty(read);
    }
}
