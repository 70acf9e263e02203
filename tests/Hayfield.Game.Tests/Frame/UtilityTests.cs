/*
 * Checks the small helpers: number texts, mapping and rotation, shuffles, dictionary updates, and
 * the components that face, cull or spin objects. The pure helpers are called directly and
 * compared with worked values, while the shuffles are judged by what they must preserve and how
 * their results spread. The components are built through Build, run by stepping the runtime, and
 * then read through their transforms or the active flag of their target. Tests that need a camera
 * must get it from MainCamera, which first clears away older ones.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Game.Frame;

namespace Hayfield.Game.Tests.Frame;

public class UtilityTests : EngineTest
{
    /// <summary>
    /// Digits past the first decimal are dropped, not rounded, and a zero decimal is left out: 1999
    /// gives 1.9K and 1099 gives 1K. Thus 999999 stays 999.9K and never becomes 1000K. M is the
    /// largest unit, and negative numbers are written in full, down to int.MinValue, which has no
    /// positive int counterpart.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1050, "1K")]
    [InlineData(1099, "1K")]
    [InlineData(1100, "1.1K")]
    [InlineData(1999, "1.9K")]
    [InlineData(12345, "12.3K")]
    [InlineData(999999, "999.9K")]
    [InlineData(1000000, "1M")]
    [InlineData(1099999, "1M")]
    [InlineData(1250000, "1.2M")]
    [InlineData(1999999, "1.9M")]
    [InlineData(int.MaxValue, "2147.4M")]
    [InlineData(-1, "-1")]
    [InlineData(-1500, "-1500")]
    [InlineData(-2000000, "-2000000")]
    [InlineData(int.MinValue, "-2147483648")]
    public void Abbreviation_truncates_to_one_decimal(int number, string expected)
    {
        Assert.Equal(expected, MathUtil.GetAbbreviatedString(number));
    }

    [Fact]
    public void Count_texts_follow_the_count_and_a_new_format()
    {
        var texts = new CountTexts();
        // Up and down, past the end of the table and below it, then another format for counts seen before.
        var asked = new (string Format, int Count, string Expected)[]
        {
            ("Hunt {0} more", 3, "Hunt 3 more"), ("Hunt {0} more", 1, "Hunt 1 more"), ("Hunt {0} more", 3, "Hunt 3 more"),
            ("Hunt {0} more", 40, "Hunt 40 more"), ("Hunt {0} more", CountTexts.Cached, "Hunt 256 more"), ("Hunt {0} more", -2, "Hunt -2 more"),
            ("Serve {0} more", 3, "Serve 3 more"), ("Serve {0} more", 40, "Serve 40 more"), ("Hunt {0} more", 3, "Hunt 3 more"),
        };
        foreach (var (format, count, expected) in asked) Assert.Equal(expected, texts.Get(format, count));
    }

    /// <summary>
    /// Maps t from the range a to b onto c to d. In the first row 2 lies 1.5 times the width of -1
    /// to 1 from its start, which gives 1.5 on 0 to 1. The third row maps onto a falling range: 2.5
    /// of 10 leads from 100 down to 75.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 1f, 2f, 1.5f)]
    [InlineData(-1f, 1f, 0f, 1f, 0f, 0.5f)]
    [InlineData(0f, 10f, 100f, 0f, 2.5f, 75f)]
    [InlineData(0f, 1f, 0f, 10f, -1f, -10f)]
    public void Map_does_not_clamp(float a, float b, float c, float d, float t, float expected)
    {
        Assert.Equal(expected, MathUtil.Map(a, b, c, d, t), 5);
    }

    [Fact]
    public void Rotate_turns_counter_clockwise()
    {
        // A quarter turn takes (1, 0) to (0, 1). The float cosine of pi / 2 is not exactly zero,
        // hence the five decimals.
        var v = MathUtil.Rotate(new Vector2(1, 0), MathF.PI / 2);
        Assert.Equal(0f, v.X, 5);
        Assert.Equal(1f, v.Y, 5);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(10)]
    public void A_seeded_shuffle_is_a_permutation_repeatable_from_its_seed_and_short_lists_draw_nothing(int length)
    {
        var list = Enumerable.Range(0, length).ToList();
        var again = Enumerable.Range(0, length).ToList();
        var random = new Hayfield.Engine.Maths.GameRandom(5);
        GenericTools.Shuffle(list, random);
        GenericTools.Shuffle(again, new Hayfield.Engine.Maths.GameRandom(5));
        // Sorting must bring back 0 to length - 1, which proves that nothing was lost or doubled.
        // The next check needs both lists to match, as they were shuffled from the same seed.
        Assert.Equal(Enumerable.Range(0, length), list.Order());
        Assert.Equal(again, list);
        // Nothing to draw for fewer than two: the generator is where a fresh one starts.
        if (length < 2) Assert.Equal(new Hayfield.Engine.Maths.GameRandom(5).NextUInt(), random.NextUInt());
    }

    /// <summary>
    /// A single byte has 256 values, so the lengths lie on both sides of that limit as well as far
    /// beyond it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(300)]
    [InlineData(5000)]
    public void Crypto_shuffle_of_any_length_ends_with_a_permutation(int length)
    {
        var list = Enumerable.Range(0, length).ToList();
        GenericTools.Shuffle(list);
        Assert.Equal(Enumerable.Range(0, length), list.Order());
    }

    [Fact]
    public void Crypto_shuffle_makes_every_order_about_equally_often()
    {
        const int Runs = 12000;
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < Runs; i++)
        {
            var list = new List<int> { 0, 1, 2 };
            GenericTools.Shuffle(list);
            string key = string.Concat(list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // All six orders of three items must turn up. An order that never came would have no entry
        // and so be missing from the sum below.
        Assert.Equal(6, counts.Count);
        // Chi-square with 5 degrees of freedom; 30 is far beyond chance (p < 1e-5) yet a biased draw breaks it.
        double expected = Runs / 6.0;
        // Each order is expected 2000 times. If three counts were 100 above that and three 100
        // below, the sum would be 6 * 10000 / 2000 = 30, the edge of the accepted range.
        double chi = counts.Values.Sum(c => (c - expected) * (c - expected) / expected);
        Assert.InRange(chi, 0, 30);
    }

    [Fact]
    public void Shuffle_by_indices_swaps_in_order_and_skips_pairs_outside()
    {
        var list = new List<char> { 'a', 'b', 'c', 'd' };
        // Entry i names the position that item i swaps with. Swapping 0 with 3 gives d b c a, then
        // 1 with 0 gives b d c a. The 9 lies outside the list, so that pair is skipped and logs
        // the one error.
        GenericTools.Shuffle(list, [3, 0, 9]);
        Assert.Equal(['b', 'd', 'c', 'a'], list);
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void Add_or_update_replaces_or_adds()
    {
        var d = new Dictionary<string, int> { ["a"] = 1 };
        GenericTools.AddOrUpdate(d, "a", 5);
        GenericTools.AddOrUpdate(d, "b", 2);
        Assert.Equal(5, d["a"]);
        Assert.Equal(2, d["b"]);
    }

    [Fact]
    public void Next_float_stays_inside_its_range()
    {
        var random = new Hayfield.Engine.Maths.GameRandom(7);
        // The fixed seed makes the draws the same on each run. InRange accepts both ends, so this
        // does not settle whether the upper bound itself can occur.
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(MathUtil.NextFloat(random, -2f, 3f), -2f, 3f);
            Assert.InRange(MathUtil.NextFloat(random), 0f, 1f);
        }
    }

    /// <summary>
    /// Makes the new camera the one Camera.Main finds. The loop reads Camera.Main again after
    /// disabling each camera and ends when it returns null, so it depends on a disabled camera no
    /// longer being returned.
    /// </summary>
    private static Camera MainCamera(Vector3 position, Vector3 forward)
    {
        // The camera registry outlives a runtime reset: drop cameras left by earlier tests.
        while (Camera.Main is { } stale) stale.Enabled = false;
        var o = new SceneObject("Camera") { Tag = Camera.MainTag };
        o.Transform.Position = position;
        o.Transform.Forward = forward;
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void Camera_facer_takes_the_cameras_forward_after_updates()
    {
        var cam = MainCamera(Vector3.Zero, new Vector3(1, -1, 1));
        var facer = Build<CameraFacer>();
        Runtime.Step(FrameSeconds);
        // Compares with the forward read back from the camera, since the vector passed in was not
        // of unit length.
        AssertNear(cam.Transform.Forward, facer.Transform.Forward);
    }

    [Fact]
    public void Up_facer_takes_the_space_up_or_world_up()
    {
        var space = new SceneObject("Slope");
        space.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f);
        var facer = Build<UpFacer>(u => u.space = space.Transform);
        // Gives the facer a tilt of its own, so it matches the slope only if the step turns it.
        facer.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        Runtime.Step(FrameSeconds);
        AssertNear(space.Transform.Up, facer.Transform.Up);

        // The facer still leans with the slope from the step before, so it must actively turn
        // upright when no space is set.
        facer.space = null;
        Runtime.Step(FrameSeconds);
        AssertNear(Vector3.UnitY, facer.Transform.Up);
    }

    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(10f, true)]
    [InlineData(10.1f, false)]
    public void Culler_shows_the_target_within_the_threshold(float distance, bool shown)
    {
        MainCamera(Vector3.Zero, Vector3.UnitZ);
        var target = new SceneObject("Fence");
        // Starts in the opposite state, so the first assert holds only if the culler changes it.
        target.SetActive(!shown);
        var culler = Build<ObjectCuller>(c =>
        {
            c.targetObject = target;
            c.threshold = 10;
        });
        culler.Transform.Position = new Vector3(0, 0, distance);
        Runtime.Step(FrameSeconds);
        Assert.Equal(shown, target.ActiveSelf);

        // Puts the threshold one unit short of the target distance, for example 8.9 for 9.9, so
        // the target must be hidden whatever the first step did.
        culler.Threshold = distance - 1; // edited at run time
        Runtime.Step(FrameSeconds);
        Assert.False(target.ActiveSelf);
    }

    /// <summary>
    /// The rate is 90 degrees a second. One second at time scale 0.5 turns 45 degrees by scaled
    /// time but the full 90 by unscaled time.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 90f)]
    [InlineData(false, 0.5f, 45f)]
    [InlineData(true, 0.5f, 90f)]
    public void Spinner_turns_by_rate_times_elapsed_time(bool unscaled, float timeScale, float expectedDegrees)
    {
        Time.TimeScale = timeScale;
        var spinner = Build<ObjectSpinner>(s =>
        {
            s.rotation = new Vector3(0, 90, 0);
            s.useUnscaledTime = unscaled;
        });
        StepSeconds(1);
        // Works out where forward should end, starting from +Z. Directions are compared because a
        // quaternion and its negative describe the same turn.
        var expected = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, expectedDegrees * MathF.PI / 180f));
        AssertNear(expected, spinner.Transform.Forward);
    }

    [Fact]
    public void Spinner_in_world_space_turns_about_world_axes()
    {
        var parent = new SceneObject("Tilted");
        // The tilt points the spinner's forward along world -Y. A turn about world Y leaves it
        // there, while a turn about the tilted local Y would swing it sideways along X.
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var spinner = Build<ObjectSpinner>(s =>
        {
            s.rotation = new Vector3(0, 90, 0);
            s.space = Space.World;
        }, parent: parent.Transform);
        var before = spinner.Transform.Forward;
        StepSeconds(1);
        var expected = Vector3.Transform(before, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        AssertNear(expected, spinner.Transform.Forward);
    }

    /// <summary>
    /// Allows a distance of a thousandth, which absorbs the float error built up over several
    /// steps, and puts both vectors in the failure message.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
