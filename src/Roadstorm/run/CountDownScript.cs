using System.Collections;

namespace Roadstorm.Run;

/// <summary>Holds the run back until the tutorial is done, then counts 3, 2, 1 and lets it begin.</summary>
public sealed class CountDownScript : Behaviour
{
    public static bool start2ndScene;

    /// <summary>The countdown display; its text label shows the number.</summary>
    public GameObject? CountDown;
    public bool test;

    private TextLabel? label;

    static CountDownScript() => ResetStatics();

    internal static void ResetStatics() => start2ndScene = false;

    public override void Start()
    {
        start2ndScene = false;
        test = true;
        label = CountDown?.GetInChildren<TextLabel>();
    }

    public override void Update()
    {
        // Exactly 100: the tutorial writes that value and nothing else counts as done.
        if (Prefs.GetFloat(SavedKeys.TeachPlayer) == 100f && test) StartRoutine(CountStart());
    }

    public IEnumerator CountStart()
    {
        test = false;
        yield return Wait.Seconds(0.5f);
        ShowNumber("3");
        yield return Wait.Seconds(1f);
        CountDown?.SetActive(false);
        ShowNumber("2");
        yield return Wait.Seconds(1f);
        CountDown?.SetActive(false);
        ShowNumber("1");
        yield return Wait.Seconds(1f);
        CountDown?.SetActive(false);
        PlaySound("goAudio");
        start2ndScene = true;
    }

    private void ShowNumber(string text)
    {
        if (label is not null) label.Text = text;
        PlaySound("getReady");
        CountDown?.SetActive(true);
    }

    private void PlaySound(string name) => FindObjectOfType<AudioManager>()?.Play(name);
}
