namespace Hayfield.Game.Services.Ads;

/// <summary>Where an ad engine is in its load-and-show cycle.</summary>
public enum AdState
{
    None = 0,
    Loading = 1,
    Ready = 2,
    Showing = 3,
    Completed = 4,
    Closed = 5,
}
