using Hayfield.Engine.Core;
using Hayfield.Engine.Input;
using Hayfield.Engine.Rendering;
using Hayfield.Engine.UI;
using Hayfield.Game.Frame;
using Hayfield.Game.Services;
using EngineInput = Hayfield.Engine.Input.Input;

namespace Hayfield.Game.UI;

/// <summary>
/// The rating prompt: a row of stars the player colours by choosing one, and a submit button that records
/// that the game was rated and opens the store page. Once rated it no longer shows by itself; a player's
/// own button can still open it. The arrow keys choose stars while it is open.
/// </summary>
public sealed class RateUs : Component
{
    public enum StarBtnEnum
    {
        Enter = 0,
        Exit = 1,
        Click = 2,
        Down = 3,
    }

    public UIScreen? uiScreen;
    public RateUs_Store? rateUs_Store_script;
    public List<UiImage> starImages = new();
    public int starCount;
    public Color color_selectd = new(1f, 0.8f, 0.1f);
    public Color color_notSelcted = new(0.6f, 0.6f, 0.6f);

    public static bool isRateDone
    {
        get => BoolPrefs.GetBool(PrefsKeys.IsRateDone);
        set => BoolPrefs.SetBool(PrefsKeys.IsRateDone, value);
    }

    private bool coloured;

    protected override void OnEnable()
    {
        if (coloured) return;
        coloured = true;
        ColourStars();
    }

    protected override void Update()
    {
        if (uiScreen is null || !uiScreen.IsShown) return;
        if (EngineInput.GetKeyDown(Key.Right) || EngineInput.GetKeyDown(Key.D)) RateStar_Click(StarBtnEnum.Click, Math.Min(starImages.Count, starCount + 1));
        if (EngineInput.GetKeyDown(Key.Left) || EngineInput.GetKeyDown(Key.A)) RateStar_Click(StarBtnEnum.Click, Math.Max(1, starCount - 1));
    }

    public void ColourStars()
    {
        for (int i = 0; i < starImages.Count; i++)
        {
            if (Alive(starImages[i])) starImages[i].Color = i < starCount ? color_selectd : color_notSelcted;
        }
    }

    /// <summary>True when not yet rated, or when the player asked.</summary>
    public bool RateUs_Availability(bool playerClick)
    {
        Log.Info(">> rateUs. isDone:" + (isRateDone ? "True" : "False") + "  ");
        return !isRateDone || playerClick;
    }

    public void ShowIfAvailable()
    {
        if (RateUs_Availability(false)) uiScreen?.Show();
    }

    /// <summary>Bound to the player's own "Rate" button: opens the prompt even after a rating.</summary>
    public void ShowByPlayer()
    {
        if (RateUs_Availability(true)) RateUs_ActiveMenu(true);
    }

    public void RateUs_ActiveMenu(bool active)
    {
        if (uiScreen is null) return;
        if (active) uiScreen.Show();
        else uiScreen.Hide();
    }

    public void RateStar_Click(StarBtnEnum condition, int starNumber)
    {
        if (condition is not StarBtnEnum.Exit && Enum.IsDefined(condition)) starCount = starNumber;
        ColourStars();
    }

    public void Btn_Submit()
    {
        Log.Info(">>> Rate_FullStar");
        isRateDone = true;
        rateUs_Store_script?.RateInStore(starCount);
        Log.Info(">>> RateUs - backMenu");
        uiScreen?.Hide();
    }
}

/// <summary>One star of the prompt: choosing it colours the stars up to it.</summary>
public sealed class RateUsStar : Component
{
    public RateUs? rateUs_script;
    public int starNum;

    public void OnPointerDown() => rateUs_script?.RateStar_Click(RateUs.StarBtnEnum.Down, starNum);
}

/// <summary>
/// Opens the store page from the settings (<see cref="ServiceSettings.StoreUrl"/>) when it is an https
/// address; otherwise it thanks the player.
/// </summary>
public sealed class RateUs_Store : Component
{
    public string defaultStoreUrl = "";
    public string thanksMessage = "Thank you!";

    /// <summary>What the last rating did: the address opened, or null when the player was thanked.</summary>
    public string? LastOpened { get; private set; }

    public void RateInStore(int starCount)
    {
        _ = starCount;
        string url = ServiceSettings.GetString(ServiceSettings.StoreUrl, defaultStoreUrl);
        if (ExternalLinks.Open(url))
        {
            LastOpened = url;
            return;
        }
        LastOpened = null;
        if (url.Length > 0) Log.Error($"{ServiceSettings.FileName}: store.url '{url}' is not an https address; it is not opened.");
        Toast.Instance?.ShowToast(thanksMessage, null);
    }

    /// <summary>Whether another app is installed: never known on the desktop.</summary>
    public bool IsAppInstalled(string packageIdentifier)
    {
        _ = packageIdentifier;
        Log.Info(" ********LaunchOtherApp ");
        return false;
    }
}
