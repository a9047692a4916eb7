namespace Tandem.Game.Pair;

/// <summary>On a body part that may land: a burst of blood where it strikes the floor.</summary>
public sealed class FloorCollison : Behaviour
{
    public Template? bloodSplatter;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Tag != "Floor" || bloodSplatter is null || collision.Contacts.Count == 0) return;
        var contact = collision.Contacts[0];
        Instantiate(bloodSplatter, contact.Point, Blend.FromUpTo(contact.Normal));
    }
}
