namespace Roadstorm.World;

/// <summary>The clean-up zone's trigger: boxes and hostile missiles that reach it are removed; all else passes.</summary>
public sealed class EnemyCarDeletation : Behaviour
{
    public override void OnTriggerEnter(GameObject other)
    {
        if (other.Tag == GameTags.Finish || other.Tag == GameTags.DestroyMissile) Destroy(other);
    }
}
