namespace Roadstorm.Progression;

/// <summary>
/// The first-run tutorial: four panels shown one after another; acknowledging the last records that
/// the tutorial is done, which lets the countdown begin. Later runs hide it at once.
/// </summary>
public sealed class teachPlayer : Behaviour
{
    public GameObject? missBar;
    public GameObject? laser;
    public GameObject? up;
    public GameObject? down;

    public override void Start()
    {
        // Writing the value back creates the key on the first run.
        var done = Prefs.GetFloat(SavedKeys.TeachPlayer);
        Prefs.SetFloat(SavedKeys.TeachPlayer, done);
        if (done == 100f) GameObject.SetActive(false);
        // Shown either way: the panels lie under this object, so a finished tutorial stays hidden.
        missBar?.SetActive(true);
    }

    public void OnMissBarGotIt()
    {
        missBar?.SetActive(false);
        laser?.SetActive(true);
    }

    public void OnLaserGotIt()
    {
        laser?.SetActive(false);
        up?.SetActive(true);
    }

    public void OnupGotIt()
    {
        up?.SetActive(false);
        down?.SetActive(true);
    }

    public void OnDownGotIt()
    {
        down?.SetActive(false);
        Prefs.SetFloat(SavedKeys.TeachPlayer, 100f);
    }
}
