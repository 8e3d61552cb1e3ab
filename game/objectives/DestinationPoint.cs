using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// A trigger volume of a destination mission. Tagged "Start" it is a pickup point whose
/// cut-scene sends the player on to <see cref="nextDestination"/>; tagged "last" it wins the
/// level; on the player's vehicle (tagged "Player") it counts hits of "Enemy" objects while
/// <see cref="GameConstants.isHeliInAir"/> is set. When it starts it takes over the guidance markers.
/// </summary>
public sealed class DestinationPoint : Component
{
    public const string HospitalText = "Now Drive to The City Central Hospital";

    public GamePlayManager gpm = null!;
    public GameObject nextDestination = null!;
    public GameObject objHide = null!;
    public bool oneTimeCheck;

    protected override void Start()
    {
        gpm = World.FindObjectOfType<GamePlayManager>()!;
        if (gpm == null) return; // a point outside a session has no markers to take
        foreach (var arrow in gpm.arrows)
        {
            var marker = arrow.GetComponent<MyLookAt>();
            if (marker != null) marker.target = Transform;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (CompareTag("last") && other.CompareTag("Player"))
        {
            Freeze(other);
            gpm.fadeIn(1.5f);
            Invoke(nameof(Complete), 1.3f);
            GameObject.SetActive(false);
        }
        if (CompareTag("Start") && other.CompareTag("Player"))
        {
            Freeze(other);
            gpm.fadeIn(1.5f);
            Invoke(nameof(startStretcherScene), 1.3f);
            GameObject.SetActive(false);
        }
    }

    // A "Player" object without a body in its chain has nothing to freeze; the mission goes on.
    static void Freeze(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body != null) body.IsKinematic = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (CompareTag("Player") && collision.GameObject.CompareTag("Enemy") && GameConstants.isHeliInAir)
            GameConstants.hitCount++;
    }

    public void startStretcherScene()
    {
        gpm.mainCanvas.SetActive(false);
        objHide?.SetActive(false);
        gpm.mainCam.SetActive(false);
        Invoke(nameof(startFade), 5.5f);
    }

    public void startFade()
    {
        gpm.fadeIn(1.5f);
        Invoke(nameof(returnToGame), 1f);
    }

    public void returnToGame()
    {
        gpm.mainCanvas.SetActive(true);
        nextDestination?.SetActive(true);
        gpm.mainCam.SetActive(true);
        var body = gpm.player.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = false;
        gpm.dialogScript.scaleUp(HospitalText);
    }

    public void Complete()
    {
        Log.Info("DP Complete");
        if (oneTimeCheck) return;
        gpm.mainCanvas.SetActive(true);
        gpm.LevelComplete();
        oneTimeCheck = true;
    }

    public void startLastScene()
    {
        gpm.mainCanvas.SetActive(false);
        gpm.mainCam.SetActive(false);
        Invoke(nameof(Complete), 5.5f);
    }

    public void Complete2()
    {
        gpm.player.SetActive(true);
        gpm.mainCanvas.SetActive(true);
        gpm.mainCam.SetActive(true);
        Invoke(nameof(Complete2), 9f);
    }

    public void Fail() => gpm.GameOver();

    public void test() => GameConstants.isHeliInAir = true;
}
