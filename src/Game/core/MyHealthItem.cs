using Brightmoor.Engine;

namespace Brightmoor;

/// <summary>A pick-up that vanishes when the player's hero touches it; companions and monsters leave it be.</summary>
public class MyHealthItem : Behaviour
{
    public bool itemUsed;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (itemUsed)
        {
            return;
        }
        var playerLayer = MyStaticGameObjects.playerLayer;
        for (var i = 0; i < collision.ContactCount; i++)
        {
            if (collision.GetContact(i).OtherCollider.GameObject.Layer == playerLayer)
            {
                itemUsed = true;
                Destroy(GameObject);
                return;
            }
        }
    }
}
