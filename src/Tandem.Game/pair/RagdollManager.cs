namespace Tandem.Game.Pair;

/// <summary>On each character's root: holds the body posed, and lets it go limp (the struck one thrown) at the run's end.</summary>
public sealed class RagdollManager : Behaviour
{
    private readonly List<GameObject> found = new();

    public List<GameObject> listOfRb = new();
    public BipedIK? bodyIK;
    public Rigidbody? hips;

    protected override void Start()
    {
        CharCollison.OnCollision += EnableRagDolls;
        if (Tag is not ("Char1" or "Char2")) return;
        AddParts();
        foreach (var part in listOfRb)
        {
            if (part.GetComponent<Rigidbody>() is { } body)
            {
                body.IsKinematic = true;
                body.UseGravity = false;
            }
            SetColliders(part, trigger: true, enable: null);
        }
    }

    protected override void OnDisable() => CharCollison.OnCollision -= EnableRagDolls;

    /// <summary>Makes the body limp; the struck body's parts are each pushed once.</summary>
    public void EnableRagDolls(string charNumb)
    {
        if (bodyIK is not null) bodyIK.Enabled = false;
        if (Tag is not ("Char1" or "Char2")) return;
        var own = Tag == "Char1" ? "Char1_fys" : "Char2_fys";
        var push = Tag == "Char1" ? 350f : 110f;
        AddParts();
        foreach (var part in listOfRb)
        {
            SetColliders(part, trigger: false, enable: true);
            if (part.GetComponent<Rigidbody>() is not { } body) continue;
            body.IsKinematic = false;
            body.UseGravity = true;
            if (charNumb == own) body.AddForce(Transform.Up * push, ForceMode.Force);
        }
        if (charNumb == CharCollison.NoCharacter) hips?.AddForce(Transform.Forward * -1100f, ForceMode.Force);
    }

    /// <summary>Lists the body's parts, each once: a part listed twice would be pushed twice.</summary>
    private void AddParts()
    {
        found.Clear();
        Scene.FindGameObjectsWithTag(Tag == "Char1" ? "Char1_fys" : "Char2_fys", found);
        foreach (var part in found)
            if (!listOfRb.Contains(part)) listOfRb.Add(part);
    }

    private static void SetColliders(GameObject part, bool trigger, bool? enable)
    {
        foreach (var behaviour in part.Behaviours)
        {
            if (behaviour is not Collider collider) continue;
            collider.IsTrigger = trigger;
            if (enable is { } on) collider.Enabled = on;
        }
    }
}
