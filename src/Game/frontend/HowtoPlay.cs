using BrickVolley.Engine;
using BrickVolley.Game.Rules;

/// <summary>
/// The tutorial opened from the pause panel: nine pages, each a small picture of one rule with its caption, paged
/// with previous and next (Done on the last page) and counted "1/9" … "9/9". It opens on page 1; while it is open the back key closes it.
/// </summary>
public sealed class HowtoPlay : Behaviour
{
    public const int Pages = 9;

    /// <summary>The slide the current page is shown in: its pages are its children.</summary>
    public Image? imgSlide;
    /// <summary>The page counter.</summary>
    public Label? text;
    public SceneObject? butPrevious;
    public SceneObject? butNext;
    /// <summary>"Done", in Next's place on the last page: it closes the tutorial.</summary>
    public SceneObject? butDone;
    public SceneObject? tut1, tut2, tut3, tut4, tut5, tut6, tut7, tut8, tut9;
    /// <summary>The current page, 1 to 9.</summary>
    public int state = 1;

    static readonly string[] s_counter = BuildCounter();

    /// <summary>The page shown now (the picture the slide holds).</summary>
    public SceneObject? ShownPage { get; private set; }

    protected override void OnActivate()
    {
        state = 1;
        ShowPage(1);
        butPrevious?.SetActive(false);
        butNext?.SetActive(true);
        butDone?.SetActive(false);
        BackDeviceGame.status = GameBackKey.Tutorial;
    }

    public void ButNext()
    {
        ControlSound.instance?.PlaySoundButton();
        if (state < 1 || state > Pages - 1) return;
        state++;
        ShowPage(state);
        if (state == 2) butPrevious?.SetActive(true);
        if (state == Pages)
        {
            butNext?.SetActive(false);
            butDone?.SetActive(true);
        }
    }

    public void ButPrevious()
    {
        ControlSound.instance?.PlaySoundButton();
        if (state < 2 || state > Pages) return;
        state--;
        ShowPage(state);
        if (state == 1) butPrevious?.SetActive(false);
        if (state == Pages - 1)
        {
            butNext?.SetActive(true);
            butDone?.SetActive(false);
        }
    }

    public void ButClose()
    {
        ControlSound.instance?.PlaySoundButton();
        // The pause panel under the tutorial is again what the back key closes.
        BackDeviceGame.status = GameBackKey.Paused;
        SceneObject.SetActive(false);
    }

    /// <summary>Page <paramref name="page"/> (1 to 9), in the order of the fields.</summary>
    public SceneObject? Page(int page) => page switch
    {
        1 => tut1, 2 => tut2, 3 => tut3, 4 => tut4, 5 => tut5, 6 => tut6, 7 => tut7, 8 => tut8, 9 => tut9,
        _ => null,
    };

    /// <summary>Puts page <paramref name="page"/>'s picture in the slide and its number in the counter.</summary>
    void ShowPage(int page)
    {
        for (int i = 1; i <= Pages; i++) Page(i)?.SetActive(i == page);
        ShownPage = Page(page);
        if (text is not null) text.Text = s_counter[page - 1];
    }

    static string[] BuildCounter()
    {
        var texts = new string[Pages];
        for (int i = 0; i < Pages; i++) texts[i] = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + Pages.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }
}
