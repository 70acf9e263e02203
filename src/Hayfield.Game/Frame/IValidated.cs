namespace Hayfield.Game.Frame;

/// <summary>
/// Authored data that can tell what is wrong with itself (a delay of 0, a count of 0, an empty ladder).
/// The content check finds every component and data asset of the built scenes that has it, by itself.
/// </summary>
public interface IValidated
{
    /// <summary>The problems, each naming the field; empty when the data can be used.</summary>
    List<string> Validate();
}
