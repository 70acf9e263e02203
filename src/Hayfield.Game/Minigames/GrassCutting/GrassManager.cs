using Hayfield.Engine.Core;

namespace Hayfield.Game.Minigames.GrassCutting;

/// <summary>
/// Runs the grass stage's fields in order: the first two are made at once, the rest a blade a frame; when
/// one is done its gate to the next opens and the cutter may go on; after the last, the play is complete.
/// </summary>
public sealed class GrassManager : Component
{
    public GrassGenerator[] Generators = Array.Empty<GrassGenerator>();
    public int CurrentGeneratorIndex;
    public PlayerController? Player;
    public LevelProgress? levelProgress;

    private Action? onFinished;
    private string[] levelNames = Array.Empty<string>();

    public GrassGenerator? CurrentGenerator =>
        Generators.Length == 0 ? null : Generators[Math.Clamp(CurrentGeneratorIndex, 0, Generators.Length - 1)];

    /// <summary>
    /// The share of the whole stage that is cut, 0 to 1: every finished field counts once as a whole, the
    /// current one by its share; once the last is done the stage is complete.
    /// </summary>
    public float CompletionAmount
    {
        get
        {
            int n = Generators.Length;
            if (n == 0) return 0f;
            if (CurrentGeneratorIndex >= n) return 1f;
            var current = Generators[CurrentGeneratorIndex];
            return Math.Clamp((CurrentGeneratorIndex + current.CompletionAmount) / n, 0f, 1f);
        }
    }

    public bool IsComplete => Generators.Length > 0 && CurrentGeneratorIndex >= Generators.Length;

    public void StartMiniGame(Action onFinished)
    {
        this.onFinished = onFinished;
        for (int i = 0; i < Generators.Length; i++)
        {
            Generators[i].manager = this;
            Generators[i].GroundFence?.Close();
            if (i < 2) Generators[i].Generate();
            else Generators[i].ControlledGenerate(1);
        }
        Player?.ResetPlayer();
        CurrentGeneratorIndex = 0;
        ActivateCurrentGenerator();
    }

    public void ActivateCurrentGenerator()
    {
        var current = CurrentGenerator;
        if (current is null) return;
        if (CurrentGeneratorIndex > 0) Generators[CurrentGeneratorIndex - 1].OpenFence();
        // The labels are made once, so moving on to a field allocates nothing.
        if (levelNames.Length != Generators.Length)
        {
            levelNames = new string[Generators.Length];
            for (int i = 0; i < levelNames.Length; i++) levelNames[i] = "Level " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        levelProgress?.SetName(levelNames[CurrentGeneratorIndex]);
        current.Activate();
        // The cutter may go as far as the field being cut.
        if (Player is not null) Player.maxZ = current.FarEdgeZ - Player.edgeMargin;
    }

    /// <summary>The current field is done: the next one opens, or the play is complete.</summary>
    public void ActivateNext()
    {
        if (CurrentGeneratorIndex > 0 && CurrentGeneratorIndex - 1 < Generators.Length) Generators[CurrentGeneratorIndex - 1].CleenUp();
        CurrentGeneratorIndex++;
        if (CurrentGeneratorIndex < Generators.Length)
        {
            ActivateCurrentGenerator();
            return;
        }
        Player?.LockPlayer();
        var call = onFinished;
        onFinished = null;
        call?.Invoke();
    }

    protected override void Update()
    {
        if (levelProgress is not null && CurrentGeneratorIndex < Generators.Length) levelProgress.SetProgress(CurrentGenerator!.CompletionAmount);
    }

    /// <summary>Time is up: the cutter stops where it is.</summary>
    public void TimeUp()
    {
        onFinished = null;
        Player?.LockPlayer();
    }

    /// <summary>Every field's blades back to their pools, the gates closed, the cutter at its start.</summary>
    public void CleanUp()
    {
        onFinished = null;
        for (int i = 0; i < Generators.Length; i++)
        {
            Generators[i].CleenUp();
            Generators[i].Active = false;
            Generators[i].GroundFence?.Close();
        }
        CurrentGeneratorIndex = 0;
        Player?.ResetPlayer();
        Player?.LockPlayer();
    }
}
