/*
 * Checks how the vibration and sound switches are kept as integers in the preference store and who
 * hears about changes. Reading goes from the store through Settings to a bool, writing goes the
 * other way, and only the sound switch raises an event.
 */
using Hayfield.Game.UI;

namespace Hayfield.Game.Tests.Audio;

public sealed class SettingsTests : AudioFixture
{
    /// <summary>
    /// A null stored value means the key is never written, which must read as on. Values other than
    /// 1, such as 2 or -1, read as off.
    /// </summary>
    public static TheoryData<string, int?, bool> StoredValues => new()
    {
        { Settings.VibrationKey, null, true },
        { Settings.VibrationKey, 1, true },
        { Settings.VibrationKey, 0, false },
        { Settings.VibrationKey, 2, false },
        { Settings.VibrationKey, -1, false },
        { Settings.SFXKey, null, true },
        { Settings.SFXKey, 1, true },
        { Settings.SFXKey, 0, false },
        { Settings.SFXKey, 2, false },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void SwitchReadsTrueOnlyForOneAndDefaultsOn(string key, int? stored, bool expected)
    {
        if (stored is int v) Store.SetInt(key, v);
        bool read = key == Settings.VibrationKey ? Settings.IsVibrationOn : Settings.IsSFXOn;
        Assert.Equal(expected, read);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void WritingStoresOneOrZero(bool value, int stored)
    {
        Settings.IsVibrationOn = value;
        Settings.IsSFXOn = value;
        // The fallback of -9 matches neither expected value, so a key that was not written fails
        // the test.
        Assert.Equal(stored, Store.GetInt(Settings.VibrationKey, -9));
        Assert.Equal(stored, Store.GetInt(Settings.SFXKey, -9));
    }

    [Fact]
    public void OnlyTheSoundSwitchAnnouncesItself()
    {
        var heard = new List<bool>();
        void Listener(bool on) => heard.Add(on);
        Settings.SFXToggled += Listener;
        try
        {
            Settings.IsVibrationOn = false;
            Settings.IsSFXOn = false;
            // Setting the same value again is announced too, hence two false entries in the
            // expected list.
            Settings.IsSFXOn = false;
            Settings.IsSFXOn = true;
        }
        finally
        {
            // The event is static, so a listener left behind would keep hearing changes made by
            // later tests.
            Settings.SFXToggled -= Listener;
        }
        Assert.Equal(new[] { false, false, true }, heard);
    }
}
