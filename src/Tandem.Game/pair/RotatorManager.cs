namespace Tandem.Game.Pair;

/// <summary>
/// The rig's controller: turns the two controls into press flags, the flags into torque on the rig's body in
/// every physics step, shows the press state on the buttons and hearts, and runs the hug.
/// </summary>
public sealed partial class RotatorManager : Behaviour
{
    private static RotatorManager? instance;

    /// <summary>Raised when a hug begins (both controls held, hug bar not empty, no boost), from a frame's sequence step.</summary>
    public static event Action? OnHug;

    /// <summary>Raised on every release of either control, and when a hug ends by itself (bar empty, or a boost began).</summary>
    public static event Action? OnStopHug;

    public static RotatorManager? Instance => SingleInstance.Find(ref instance);

    /// <summary>The angular acceleration one held control gives the rig, radians per second squared.</summary>
    public const float TouchTorque = 20f;

    /// <summary>The rig body's angular damping, per second (set on its rigid body in <c>GameScene.Build</c>).</summary>
    public const float RigAngularDamping = 6f;

    private float touchSpeed = TouchTorque;
    private Rigidbody? myRB;
    public bool leftMovePressed;
    public bool rightMovePressed;
    public bool doingHug;
    public MeshRenderer char1Heart = null!;
    public MeshRenderer char2Heart = null!;
    private Color heartStartColor;
    public Color heartEndColor = Color.FromBytes(255, 92, 120, 255);
    public Button moveLeft = null!;
    public Button moveRight = null!;
    private Color pressedColor;
    private Color normalColor;

    // Its scene's instance from the moment it wakes, so the accessor need not search (see SingleInstance).
    protected override void Awake() => instance = this;

    protected override void Start()
    {
        CollectDetector.OnCollectBoost += BoostStarted;
        GameManager.OnBoostEnds += BoostEnded;
        CollectDetector.OnCollect += HugCollectSmall;
        CollectDetector.OnCollectBig += HugCollectBig;

        heartStartColor = char1Heart.Material.Color;
        myRB = GetComponent<Rigidbody>();
        hugbar_Right.FillAmount = 1f;
        hugbar_Left.FillAmount = 1f;
        pressedColor = moveLeft.Colors.PressedColor;
        normalColor = moveLeft.Colors.NormalColor;
    }

    protected override void OnDisable()
    {
        CollectDetector.OnCollectBoost -= BoostStarted;
        GameManager.OnBoostEnds -= BoostEnded;
        CollectDetector.OnCollect -= HugCollectSmall;
        CollectDetector.OnCollectBig -= HugCollectBig;
    }

    // Each side is held while any of its inputs is: its arrow key (every key and pad button of that side feeds it)
    // or its on-screen button. Letting go of one while the other is still down keeps the side turning.
    private bool leftKeyHeld, leftButtonHeld, rightKeyHeld, rightButtonHeld;

    /// <summary>The controls act only while a run is on: on the menu the hidden pair neither turns nor hugs.</summary>
    private static bool RunIsOn => GameManager.Instance is { gameStarted: true, gameOver: false };

    public void LeftButtonPressedDown() => Press(ref leftButtonHeld, left: true);

    public void RightButtonPressedDown() => Press(ref rightButtonHeld, left: false);

    public void LeftButtonPressedUp() => Release(ref leftButtonHeld, left: true);

    public void RightButtonPressedUp() => Release(ref rightButtonHeld, left: false);

    private void Press(ref bool input, bool left)
    {
        if (input || !RunIsOn) return;
        input = true;
        if (left ? leftMovePressed : rightMovePressed) return;
        if (left) LeftPressed();
        else RightPressed();
    }

    private void Release(ref bool input, bool left)
    {
        if (!input) return;
        input = false;
        if (left ? leftKeyHeld || leftButtonHeld : rightKeyHeld || rightButtonHeld) return;
        if (left) LeftReleased();
        else RightReleased();
    }

    private void LeftPressed()
    {
        var otherHeld = rightMovePressed;
        leftMovePressed = true;
        if (otherHeld && hugbar_Right.FillAmount > 0f) StartSequence(DoublePressController());
        // The button stays visibly pressed while held, also when the arrow key is the input.
        moveLeft.Colors = moveLeft.Colors with { NormalColor = pressedColor };
    }

    private void RightPressed()
    {
        var otherHeld = leftMovePressed;
        rightMovePressed = true;
        if (otherHeld && hugbar_Right.FillAmount > 0f) StartSequence(DoublePressController());
        moveRight.Colors = moveRight.Colors with { NormalColor = pressedColor };
    }

    private void LeftReleased()
    {
        leftMovePressed = false;
        doingHug = false;
        GameEvents.Raise(this, OnStopHug, nameof(OnStopHug));
        moveLeft.Colors = moveLeft.Colors with { NormalColor = normalColor };
    }

    private void RightReleased()
    {
        rightMovePressed = false;
        doingHug = false;
        GameEvents.Raise(this, OnStopHug, nameof(OnStopHug));
        moveRight.Colors = moveRight.Colors with { NormalColor = normalColor };
    }

    public void BoostStarted() => StartSequence(VignetteUp());

    public void BoostEnded() => StartSequence(VignetteDown());

    protected override void Update()
    {
        FollowPress(char1Heart, leftMovePressed);
        FollowPress(char2Heart, rightMovePressed);
        RegenerateHugBar();

        if (Input.GetKeyDown(Key.LeftArrow)) Press(ref leftKeyHeld, left: true);
        if (Input.GetKeyDown(Key.RightArrow)) Press(ref rightKeyHeld, left: false);
        if (Input.GetKeyUp(Key.LeftArrow)) Release(ref leftKeyHeld, left: true);
        if (Input.GetKeyUp(Key.RightArrow)) Release(ref rightKeyHeld, left: false);
    }

    protected override void FixedUpdate()
    {
        if (myRB is null) return;
        // Torque as an angular acceleration about the rig's own vertical axis; two held controls cancel exactly.
        if (leftMovePressed) myRB.AddRelativeTorque(new Vector3(0, -touchSpeed, 0), ForceMode.Acceleration);
        if (rightMovePressed) myRB.AddRelativeTorque(new Vector3(0, touchSpeed, 0), ForceMode.Acceleration);
    }

    /// <summary>An exponential approach: about 4 per second toward the held colour, 2 per second back.</summary>
    private void FollowPress(MeshRenderer heart, bool pressed)
    {
        var current = heart.Material.Color;
        var (target, rate) = pressed ? (heartEndColor * 3f, 4f * Time.DeltaTime) : (heartStartColor, 2f * Time.DeltaTime);
        heart.Material.Color = Blend.Lerp(current, target, rate);
    }
}
