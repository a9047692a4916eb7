namespace Tandem.Game.Obstacles;

/// <summary>A clearing object: travels down the tunnel and removes the first obstacle it meets.</summary>
public sealed class DoubleTapObjectController : Behaviour
{
    public float moveSpeed = 10f;

    protected override void Start() => StartSequence(MoveObject());

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Obstacle") Destroy(GameObject);
    }

    private IEnumerator<Wait> MoveObject()
    {
        while (true)
        {
            Transform.Translate(new Vector3(0, -moveSpeed * Time.DeltaTime, 0));
            yield return Wait.Frame;
        }
    }
}
