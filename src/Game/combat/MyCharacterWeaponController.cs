using Brightmoor.Engine;

/// <summary>A marker that scene objects may carry on a character's weapon holder; it does nothing.</summary>
public class MyCharacterWeaponController : Behaviour
{
}
