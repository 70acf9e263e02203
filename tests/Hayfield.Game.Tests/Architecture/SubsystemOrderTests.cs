using System.Text.RegularExpressions;

namespace Hayfield.Game.Tests.Architecture;

/// <summary>
/// The Game assembly's subsystem folders, lowest first. A lower one never names a type of a higher one;
/// a higher one listens to an event or an interface the lower one offers. One assembly cannot check it,
/// so this reads the sources.
/// </summary>
public sealed partial class SubsystemOrderTests
{
    private static readonly string[] Order =
    [
        "Frame", "Resources", "Characters", "Tools", "World", "Progression", "Animals", "Workers", "UI", "Minigames", "Services",
    ];

    /// <summary>
    /// Crossings that were there before the rule was enforced, by file and the higher folder it names. The
    /// list only shrinks (take an entry off once its crossing is mended): a new file or a new folder reached fails the test. Most are the tool loop's
    /// nature (a character holds tools, a tool works world targets and animals) and older calls into
    /// audio, toasts and analytics that should become events.
    /// </summary>
    private static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "Frame/DebugCommands.cs -> Resources", "Frame/DebugHelper.cs -> Animals",
        "Resources/Pickup.cs -> Characters", "Resources/ResourcePickup.cs -> Characters", "Resources/FlyingObjects.cs -> UI",
        "Characters/Humanoid.cs -> Tools", "Characters/Humanoid_Player.cs -> Tools", "Characters/ToolLoop.cs -> Tools",
        "Characters/ToolTargetFinder.cs -> Tools", "Characters/Haptics.cs -> UI", "Characters/Humanoid_Player.cs -> UI",
        "Tools/Tool_Axe.cs -> World", "Tools/Tool_Pickaxe.cs -> World", "Tools/Tool_Scythe.cs -> World",
        "Tools/ToolUpgrade.cs -> Progression", "Tools/Weapon.cs -> Progression",
        "Tools/Tool_Carrier.cs -> Animals", "Tools/Tool_Cleaner.cs -> Animals", "Tools/Tool_Feeder.cs -> Animals", "Tools/Weapon.cs -> Animals",
        "Tools/Tool_Cleaner.cs -> UI", "Tools/Tool_Scythe.cs -> UI",
        "World/GroundTile.cs -> Progression", "World/ResourceStorage.cs -> Progression", "World/Unlockable.cs -> Progression",
        "World/GroundTile.cs -> Services", "World/ResourceConverter.cs -> Services",
        "Progression/IdleRewardScreen.cs -> UI", "Progression/UpgradeInfoDisplayer.cs -> UI", "Progression/XPManager.cs -> UI",
        "Progression/IdleRewardScreen.cs -> Services", "Progression/UpgradeInfoDisplayer.cs -> Services",
        "Progression/RewardScreen.cs -> Services", "Progression/RewardScreen.cs -> UI",
        "Progression/Orders/OrderManager.cs -> Services", "Progression/Orders/OrderScreen.cs -> Services", "Progression/Orders/OrderScreen.cs -> UI",
        "Animals/Animal_Wild.cs -> UI",
        "UI/NotificationBanner.cs -> Services", "UI/RateUs.cs -> Services",
        "Minigames/Minigame.cs -> Services", "Minigames/MinigameRewards.cs -> Services",
    };

    [Fact]
    public void No_lower_subsystem_names_a_higher_one_beyond_the_known_crossings()
    {
        var owners = TypeOwners();
        var found = new SortedSet<string>(StringComparer.Ordinal);
        string root = Path.Combine(RepositoryRoot(), "src", "Hayfield.Game");
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal)) continue;
            int level = Array.IndexOf(Order, relative.Split('/')[0]);
            if (level < 0) continue;
            string code = Strip(File.ReadAllText(file));
            foreach (Match m in Identifier().Matches(code))
            {
                string? owner = OwnerOf(code, m, owners);
                if (owner is not null && Array.IndexOf(Order, owner) > level) found.Add($"{relative} -> {owner}");
            }
        }
        var fresh = found.Where(f => !Known.Contains(f)).ToList();
        Assert.True(fresh.Count == 0, "A lower subsystem names a higher one (raise an event or offer an interface instead):\n" + string.Join("\n", fresh));
    }

    [Fact]
    public void The_check_sees_a_crossing_when_there_is_one()
    {
        var owners = TypeOwners();
        Assert.Equal("UI", owners["HyperAudioEvent"]);
        string Owners(string code)
        {
            string stripped = Strip(code);
            return string.Join(",", Identifier().Matches(stripped).Select(m => OwnerOf(stripped, m, owners)).Where(o => o is not null));
        }
        Assert.Equal("UI", Owners("var e = new HyperAudioEvent(); // Toast\n string s = \"Prompt\";"));
        Assert.Equal("UI", Owners("x = UI.Anything.Make();"));
        Assert.Equal("", Owners("float Toast(int a) => a; y = z.Prompt;"));
    }

    /// <summary>
    /// The folder a name at <paramref name="m"/> belongs to: a folder's namespace written out ("UI.Toast",
    /// "Hayfield.Game.UI"), or a type of a folder; a member after a dot or a method being declared is none.
    /// </summary>
    private static string? OwnerOf(string code, Match m, Dictionary<string, string> owners)
    {
        int end = m.Index + m.Length;
        bool qualifies = end < code.Length && code[end] == '.';
        if (qualifies && Array.IndexOf(Order, m.Value) >= 0)
        {
            bool inGame = m.Index == 0 || code[m.Index - 1] != '.' || code[..m.Index].EndsWith("Game.", StringComparison.Ordinal);
            return inGame ? m.Value : null;
        }
        if (m.Index > 0 && code[m.Index - 1] == '.') return null;
        if (end < code.Length && code[end] == '(' && !code[..m.Index].TrimEnd().EndsWith("new", StringComparison.Ordinal)) return null;
        return owners.GetValueOrDefault(m.Value);
    }

    // Top-level types by the folder that declares them; names declared in two folders are left out.
    private static Dictionary<string, string> TypeOwners()
    {
        var owners = new Dictionary<string, string>(StringComparer.Ordinal);
        var ambiguous = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in typeof(Hayfield.Game.Frame.GameManager).Assembly.GetTypes())
        {
            if (type.IsNested || type.Namespace is null || !type.Namespace.StartsWith("Hayfield.Game.", StringComparison.Ordinal)) continue;
            string folder = type.Namespace["Hayfield.Game.".Length..].Split('.')[0];
            string name = type.Name.Split('`')[0];
            if (owners.TryGetValue(name, out string? other) && other != folder) ambiguous.Add(name);
            else owners[name] = folder;
        }
        foreach (string name in ambiguous) owners.Remove(name);
        return owners;
    }

    private static string Strip(string code)
    {
        code = Regex.Replace(code, @"/\*.*?\*/", " ", RegexOptions.Singleline);
        code = Regex.Replace(code, @"//[^\n]*", " ");
        return Regex.Replace(code, "\\$?@?\"(?:\\\\.|[^\"\\\\])*\"", "\"\"");
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Hayfield.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("The repository root (Hayfield.slnx) is not above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"\b[A-Z][A-Za-z0-9_]*\b")]
    private static partial Regex Identifier();
}
