/*
 * Picks the player's object by the selected car at the start, then reacts to trigger contacts by
 * tag. A box contact is only logged; a wooden one spawns the wreck, and the obstacle itself is
 * left in place.
 */
namespace Roadstorm.World;

/// <summary>Leaves a wreck at its marker each time its object runs into a wooden obstacle.</summary>
public sealed class CarTrigger : Behaviour
{
    public GameObject? playerObject;
    public Template? destroyedVersion;
    public GameObject? nextDestroyedVersion;

    public override void Start()
    {
        switch (MenuDataHandler.carsel)
        {
            case 1:
            case 3:
                playerObject = FindWithTag(GameTags.Red1Player);
                Log.Write("Instantiate from 1");
                break;
            case 2:
                playerObject = FindWithTag(GameTags.WhitePlayer);
                Log.Write("Instantiate from 2 trigger");
                break;
        }
    }

    public override void OnTriggerEnter(GameObject other)
    {
        // Falls back to this object's own position when Start found no player object.
        if (other.Tag == GameTags.Finish)
            Log.Begin().Append("Car Collide").Append((playerObject ?? GameObject).Position.Z).End();
        if (other.Tag == GameTags.Wooden && destroyedVersion is not null && nextDestroyedVersion is not null)
        {
            // The wreck takes the marker's position and rotation, not those of the obstacle hit.
            var at = nextDestroyedVersion.Position;
            Instantiate(destroyedVersion, at, nextDestroyedVersion.Rotation);
            Log.Begin().Append("Instantiate at ").Append(at).End();
        }
    }
}
