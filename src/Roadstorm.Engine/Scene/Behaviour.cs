using System.Collections;

namespace Roadstorm.Engine;

/// <summary>
/// Game logic attached to a scene object. The runtime calls Awake on creation, Start before the
/// first Update, then Update and LateUpdate every frame while the object is active, and the contact
/// handlers when a box of this object begins to touch another.
/// </summary>
public abstract class Behaviour : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Where this behaviour runs in each phase of a frame (Start, Update, LateUpdate): lower first,
    /// equal values in creation order. Fixed once the behaviour is live.
    /// </summary>
    public int UpdateOrder { get; init; }

    internal bool Started { get; set; }
    internal bool Awoken { get; set; }
    internal int RoutineEpoch { get; set; }
    internal int CreationOrder { get; set; }

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void OnTriggerEnter(GameObject other) { }
    public virtual void OnCollisionEnter(GameObject other) { }

    // Shortcuts for the services behaviours use all the time.
    protected float DeltaTime => Runtime.Clock.DeltaTime;
    protected EngineLog Log => Runtime.Log;
    protected IPreferenceStore Prefs => Runtime.Prefs;
    protected IRandomSource Random => Runtime.Random;

    /// <summary>Starts a routine; its first step runs before this call returns.</summary>
    public void StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines() => RoutineEpoch++;

    protected GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, GameObject? parent = null)
        => Runtime.Instantiate(template, position, rotation, parent);

    protected GameObject Instantiate(Template template) => Runtime.Instantiate(template);

    protected void Destroy(GameObject obj) => Runtime.Destroy(obj);

    protected GameObject? FindWithTag(string tag) => Runtime.FindWithTag(tag);

    protected T? FindObjectOfType<T>() where T : Behaviour => Runtime.FindObjectOfType<T>();
}
