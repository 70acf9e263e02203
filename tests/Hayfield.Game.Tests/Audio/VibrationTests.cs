/*
 * Checks vibration requests from the static CreateOneShot through the scene's VibrationManager to
 * a haptics service. The first half uses a recording service to test the minimum interval, the
 * on/off setting, amplitude support and duplicate managers. The second half uses the desktop
 * service, which shakes the main camera, and checks that the shake shows over a camera-following
 * component and leaves no offset behind. The service must be set before the manager is created,
 * and time moves only when a test steps the runtime.
 */
using System.Numerics;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;
using Hayfield.Game.UI;

namespace Hayfield.Game.Tests.Audio;

public sealed class VibrationTests : AudioFixture
{
    /// <summary>
    /// Records each call instead of vibrating. A null amplitude marks the overload without one, so
    /// tests can tell which of the two the manager chose.
    /// </summary>
    private sealed class RecordingHaptics(bool supportsAmplitude, bool hasVibrator = true) : IHaptics
    {
        public readonly List<(long Ms, int? Amplitude)> Calls = new();

        public bool SupportsAmplitude => supportsAmplitude;

        public int DefaultAmplitude => -1;

        public bool HasVibrator => hasVibrator;

        public int Cancels { get; private set; }

        public void Vibrate(long milliseconds) => Calls.Add((milliseconds, null));

        public void Vibrate(long milliseconds, int amplitude) => Calls.Add((milliseconds, amplitude));

        public void Cancel() => Cancels++;
    }

    private static VibrationManager Manager(IHaptics service, float minInterval = 0.1f)
    {
        // Set before the manager is added, because a manager keeps working with the service it
        // started with: in the duplicate test the first manager still reaches its own recorder
        // after this property has been replaced.
        VibrationManager.Service = service;
        var m = new SceneObject("vibration").AddComponent<VibrationManager>();
        m.minInterval = minInterval;
        return m;
    }

    /// <summary>Requests of <paramref name="ms"/> at the given gaps (seconds) after a first one.</summary>
    private static void Requests(long[] ms, float[] gaps)
    {
        // The first request has no gap before it, so ms must hold one entry more than gaps.
        VibrationManager.CreateOneShot(ms[0]);
        for (int i = 0; i < gaps.Length; i++)
        {
            Runtime.Step(gaps[i]);
            VibrationManager.CreateOneShot(ms[i + 1]);
        }
    }

    /// <summary>
    /// Columns are request lengths in milliseconds, gaps in seconds and the expected vibrations at
    /// the default 0.1 s interval. In the last row the 0 ms request at 0.11 s starts no interval,
    /// so the one at 0.13 s is measured from the first request and passes.
    /// </summary>
    public static TheoryData<long[], float[], int> RateCases => new()
    {
        { [40, 40], [0.05f], 1 },
        { [40, 40], [0.12f], 2 },
        // A dropped request does not restart the interval: 0.13 s after the first passes.
        { [40, 40, 40], [0.05f, 0.08f], 2 },
        // 0 ms never vibrates and does not start an interval either.
        { [0, 40], [0.05f], 1 },
        { [-5, 40], [0.01f], 1 },
        { [40, 0, 40], [0.11f, 0.02f], 2 },
    };

    [Theory]
    [MemberData(nameof(RateCases))]
    public void RequestsCloserThanTheIntervalAreDropped(long[] ms, float[] gaps, int vibrations)
    {
        Runtime.Step(1f); // away from time zero
        var haptics = new RecordingHaptics(true);
        Manager(haptics);
        Requests(ms, gaps);
        Assert.Equal(vibrations, haptics.Calls.Count);
        Assert.DoesNotContain(haptics.Calls, c => c.Ms <= 0);
    }

    [Fact]
    public void ZeroLengthLeavesTheIntervalUntouched()
    {
        var m = Manager(new RecordingHaptics(true));
        VibrationManager.CreateOneShot(0);
        // float.MinValue is the starting value, so it still being there shows that the request was
        // ignored before any time was noted.
        Assert.Equal(float.MinValue, m.LastVibrationTime);
    }

    [Fact]
    public void VibrationOffVibratesNothingButStillStartsTheInterval()
    {
        var haptics = new RecordingHaptics(true);
        Manager(haptics);
        Settings.IsVibrationOn = false;
        VibrationManager.CreateOneShot(40);
        Assert.Empty(haptics.Calls);

        Settings.IsVibrationOn = true;
        // Only 0.05 s after the silenced request, so this one is dropped although vibration is on
        // again. The next comes at 0.11 s and passes.
        Runtime.Step(0.05f);
        VibrationManager.CreateOneShot(40);
        Assert.Empty(haptics.Calls);
        Runtime.Step(0.06f);
        VibrationManager.CreateOneShot(40);
        Assert.Single(haptics.Calls);
    }

    /// <summary>
    /// A service with amplitude support receives its own default of -1 when the caller names none.
    /// Without support the amplitude is left out, even when the caller asks for 200.
    /// </summary>
    [Theory]
    [InlineData(true, -1)]
    [InlineData(false, null)]
    public void AmplitudeGoesOnlyToServicesThatTakeIt(bool supportsAmplitude, int? expectedDefault)
    {
        var haptics = new RecordingHaptics(supportsAmplitude);
        // With no minimum interval, both requests get through although no time passes between
        // them.
        Manager(haptics, minInterval: 0f);
        VibrationManager.CreateOneShot(30);
        VibrationManager.CreateOneShot(30, 200);
        Assert.Equal((30L, expectedDefault), haptics.Calls[0]);
        Assert.Equal((30L, supportsAmplitude ? 200 : null), haptics.Calls[1]);
    }

    [Fact]
    public void NoVibratorNoVibration()
    {
        var haptics = new RecordingHaptics(true, hasVibrator: false);
        var m = Manager(haptics);
        VibrationManager.CreateOneShot(40);
        Assert.Empty(haptics.Calls);
        Assert.False(m.HasVibrator());
    }

    [Fact]
    public void SecondManagerLogsAndRemovesItself()
    {
        var haptics = new RecordingHaptics(true);
        var first = Manager(haptics);
        var second = Manager(new RecordingHaptics(true));
        Assert.Contains(Errors, e => e.StartsWith("There are two instances of singleton class VibrationManager!", StringComparison.Ordinal));
        // The duplicate is gone only after a frame has run.
        Runtime.Step(0.02f);
        Assert.False(second.IsAlive);
        Assert.Same(first, VibrationManager.Instance);
        VibrationManager.CreateOneShot(40);
        Assert.Single(haptics.Calls);
    }

    /// <summary>
    /// Unlike the audio manager, this one does not survive a scene load: the old instance makes way
    /// for the new one, and no duplicate error may be logged.
    /// </summary>
    [Fact]
    public void EachSceneHasItsOwnManager()
    {
        SceneManager.Register("a", _ => Manager(new RecordingHaptics(true)));
        SceneManager.Register("b", _ => Manager(new RecordingHaptics(true)));
        SceneManager.LoadNow(0);
        var first = VibrationManager.Instance;
        SceneManager.LoadNow(1);
        Assert.NotNull(VibrationManager.Instance);
        Assert.NotSame(first, VibrationManager.Instance);
        Assert.Empty(Errors);
    }

    // ---- The desktop's vibration: a camera shake ----

    /// <summary>Sets the camera's position every LateUpdate, smoothing towards a target as a follow camera does.</summary>
    private sealed class Follower : Component
    {
        public Vector3 Target;
        public float Smoothing = 1f;

        /// <summary>
        /// Starts from the current position, so any shake offset still in it would be smoothed into
        /// the next frame. At a smoothing of 1 the camera snaps to the target; at 0.3 it closes 30
        /// percent of the gap per frame.
        /// </summary>
        protected override void LateUpdate() =>
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, Target, Smoothing);
    }

    /// <summary>
    /// Adds the follower either before or after the shaker, so that a shake that works in only one
    /// component order is caught.
    /// </summary>
    private static (Camera Camera, Follower Follower) FollowedCamera(bool followerFirst, float smoothing)
    {
        var o = new SceneObject("camera") { Tag = Camera.MainTag };
        Follower follower;
        Camera camera;
        if (followerFirst)
        {
            follower = o.AddComponent<Follower>();
            camera = o.AddComponent<Camera>();
            o.AddComponent<Hayfield.Game.Characters.CameraShaker>();
        }
        else
        {
            camera = o.AddComponent<Camera>();
            o.AddComponent<Hayfield.Game.Characters.CameraShaker>();
            follower = o.AddComponent<Follower>();
        }
        follower.Target = new Vector3(0, 10, -8);
        follower.Smoothing = smoothing;
        // Starts at the target, so any later distance from it comes from the shake.
        o.Transform.LocalPosition = follower.Target;
        return (camera, follower);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 1f)]
    [InlineData(true, 0.3f)]
    [InlineData(false, 0.3f)]
    public void ShakeShowsOverAFollowedCameraAndLeavesItWhereTheFollowerWants(bool followerFirst, float smoothing)
    {
        var (camera, follower) = FollowedCamera(followerFirst, smoothing);
        Manager(new CameraShakeHaptics(), minInterval: 0f);
        Runtime.Step(0.02f);

        VibrationManager.CreateOneShot(200);
        float largest = 0f;
        // Ten frames of 0.02 s span the whole 200 ms request.
        for (int i = 0; i < 10; i++)
        {
            Runtime.Step(0.02f);
            float off = Vector3.Distance(camera.Transform.LocalPosition, follower.Target);
            largest = Math.Max(largest, off);
            // Noise of about unit size per axis, scaled by the influence and the full-strength magnitude.
            Assert.True(off <= 3f * CameraShakeHaptics.FullStrengthMagnitude * 0.15f + 1e-4f, $"offset {off}");
        }
        Assert.True(largest > 0.01f, $"the camera barely moved: {largest}");

        Advance(1f);
        // Exact equality, also at a smoothing of 0.3: the offset has to be taken out again
        // completely, since a remainder would still be fading here.
        Assert.Equal(follower.Target, camera.Transform.LocalPosition);
    }

    [Fact]
    public void LongerRequestsShakeLongerAndHarder()
    {
        var (camera, _) = FollowedCamera(true, 1f);
        Manager(new CameraShakeHaptics(), minInterval: 0f);
        var shake = camera.GetComponent<Hayfield.Game.Characters.CameraShaker>()!;
        // A 20 ms shake must be over after 0.1 s, while the 400 ms one must still be running after
        // 0.3 s. An amplitude of -1 leaves the strength to depend on the length.
        VibrationManager.CreateOneShot(20);
        Advance(0.1f);
        Assert.False(shake.IsShaking);
        VibrationManager.CreateOneShot(400);
        Advance(0.3f);
        Assert.True(shake.IsShaking);
        Assert.True(CameraShakeHaptics.StrengthFor(400, -1) > CameraShakeHaptics.StrengthFor(20, -1));
    }

    [Fact]
    public void VibrationOffShakesNothingAndStopsAShakeUnderWay()
    {
        var (camera, follower) = FollowedCamera(true, 1f);
        Manager(new CameraShakeHaptics(), minInterval: 0f);
        var shake = camera.GetComponent<Hayfield.Game.Characters.CameraShaker>()!;

        Settings.IsVibrationOn = false;
        VibrationManager.CreateOneShot(300);
        Advance(0.1f);
        Assert.False(shake.IsShaking);
        Assert.Equal(follower.Target, camera.Transform.LocalPosition);

        Settings.IsVibrationOn = true;
        VibrationManager.CreateOneShot(300);
        // Only 60 of the 300 ms have passed, so the shake ending within the next two frames is due
        // to the switch and not to its running out.
        Advance(0.06f);
        Assert.True(shake.IsShaking);
        Settings.IsVibrationOn = false;
        Advance(0.04f);
        Assert.False(shake.IsShaking);
        Assert.Equal(follower.Target, camera.Transform.LocalPosition);
    }

    [Fact]
    public void CancelStopsTheShakeAndNoCameraMeansNoVibrator()
    {
        var m = Manager(new CameraShakeHaptics(), minInterval: 0f);
        Assert.False(m.HasVibrator());
        VibrationManager.CreateOneShot(300); // no camera: nothing to shake, nothing thrown

        // The camera arrives after the manager, which must then report a vibrator: the camera is
        // looked up when needed, not once at the start.
        var (camera, follower) = FollowedCamera(true, 1f);
        Assert.True(m.HasVibrator());
        VibrationManager.CreateOneShot(300);
        Advance(0.06f);
        m.Cancel();
        Advance(0.04f);
        Assert.False(camera.GetComponent<Hayfield.Game.Characters.CameraShaker>()!.IsShaking);
        Assert.Equal(follower.Target, camera.Transform.LocalPosition);
    }
}
