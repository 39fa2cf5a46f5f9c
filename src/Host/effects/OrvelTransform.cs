// Activates an effect part after a delay, ends it after its life, and moves it each frame: at constant speeds,
// along a sine swing or by random jumps.
using Engine;

public class OrvelTransform : Behaviour
{
    public enum transType
    {
        /// <summary>Constant move, turn and growth speeds.</summary>
        None = 0,
        sinTransform = 1,
        randomTransform = 2,
    }

    /// <summary>Seconds before the object is activated; 0 or less = at once.</summary>
    public float delay;
    /// <summary>Seconds until the object is destroyed; 0 or less = never.</summary>
    public float life;
    public transType transformType;
    /// <summary>Units per second along the object's own axes.</summary>
    public Vector3 moveSpeed;
    /// <summary>Euler degrees per second about the object's own axes.</summary>
    public Vector3 rotateSpeed;
    /// <summary>Added to the local scale every frame (not scaled by the frame time).</summary>
    public Vector3 scaleSpeed;
    public Vector3 sinRange;
    /// <summary>Angular speed of the swing in radians per second.</summary>
    public float sinFrequency = 5;
    /// <summary>Half-width of the random offset per axis.</summary>
    public Vector3 randomRange;
    /// <summary>Random jumps per second.</summary>
    public float randomFrequency = 1;
    public Node? myTransform;
    /// <summary>Seconds until the next random jump.</summary>
    public float tempTimer;

    protected override void Start()
    {
        myTransform = Node;
        tempTimer = 1 / randomFrequency;
        if (delay > 0)
        {
            SceneObject.SetActive(false);
            Invoke("OrvelCreate", delay);
        }
        if (life > 0) Invoke("OrvelDelete", life);
    }

    private void OrvelCreate() => SceneObject.SetActive(true);

    private void OrvelDelete() => Destroy(SceneObject);

    protected override void Update()
    {
        var node = myTransform ?? Node;
        switch (transformType)
        {
            case transType.None:
                if (moveSpeed != Vector3.Zero)
                {
                    node.Translate(moveSpeed * Time.DeltaTime, Space.Self);
                    return;
                }
                if (rotateSpeed != Vector3.Zero) node.Rotate(rotateSpeed * Time.DeltaTime, Space.Self);
                if (scaleSpeed != Vector3.Zero) node.LocalScale += scaleSpeed;
                break;
            case transType.sinTransform:
                float s = MathF.Sin(Time.GameTime * sinFrequency);
                if (sinRange != Vector3.Zero) node.LocalPosition = sinRange * s;
                break;
            case transType.randomTransform:
                var jump = new Vector3(
                    Engine.Random.Range(-randomRange.x, randomRange.x),
                    Engine.Random.Range(-randomRange.y, randomRange.y),
                    Engine.Random.Range(-randomRange.z, randomRange.z));
                tempTimer -= Time.DeltaTime;
                if (randomRange != Vector3.Zero && tempTimer <= 0)
                {
                    node.LocalPosition = jump;
                    tempTimer = 1 / randomFrequency;
                }
                break;
        }
    }
}
