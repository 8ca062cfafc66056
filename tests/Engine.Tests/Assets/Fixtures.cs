/*
 * Supplies two behaviours and a ready-made object tree for tests of saving, loading and copying.
 * Door has fields of many kinds, and Knob is what its references and events point at. Register
 * makes both types known to the registry, and BuildDoor links them with values unlike the
 * defaults, so a lost field shows.
 */
using Kelva.Engine;

namespace Kelva.Engine.Tests.Assets;

public enum Mood { Calm, Angry }

[Serializable]
public class Stats
{
    public int hp;
    public List<string> tags = new();
}

public class Door : Behaviour
{
    public int count;
    public float speed;
    public long big;
    public bool locked;
    public string? label = "";
    public Mood mood;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public Rect area;
    public int[] steps = [];
    public List<Vector2> path = new();
    /// <summary>
    /// Private but marked for saving; code outside the class reaches it through Secret.
    /// </summary>
    [SerializeField] private string secret = "";
    /// <summary>
    /// BuildDoor sets this to 99, so a clone that also holds 99 has ignored the mark.
    /// </summary>
    [NonCloned] public int runtime;
    public GameObject? hinge;
    public Knob? knob;
    public Texture2D? picture;
    public AudioClip? sound;
    public Stats stats = new();
    public UIEvent onOpen = new();
    public UIEvent<int> onCount = new();

    /// <summary>
    /// Not cloned, so that a copy counts its own Awake calls without its source's.
    /// </summary>
    [NonCloned] public int awakeCount;

    public string Secret { get => secret; set => secret = value; }

    protected internal override void Awake() => awakeCount++;
}

public class Knob : Behaviour
{
    public int turns;
    public int lastValue;
    public string said = "";

    /// <summary>
    /// Each method leaves its trace in a field of its own, so a test can tell which listener ran
    /// and with what value.
    /// </summary>
    public void Turn() => turns++;
    public void Set(int v) => lastValue = v;
    public void Say(string s) => said = s;
}

internal static class AssetFixtures
{
    public static void Register()
    {
        ComponentRegistry.Register<Door>();
        ComponentRegistry.Register<Knob>();
    }

    /// <summary>Door (with a Door) > Hinge > Knob (with a Knob); the door's events are bound to the knob.</summary>
    public static GameObject BuildDoor(Texture2D picture, AudioClip? sound = null)
    {
        var root = new GameObject("Door");
        root.layer = 5;
        root.transform.localPosition = new Vector3(1, 2, 3);
        var door = root.AddComponent<Door>();
        var hinge = new GameObject("Hinge");
        hinge.transform.SetParent(root.transform, false);
        hinge.transform.localScale = new Vector3(2, 2, 1);
        hinge.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var knobGo = new GameObject("Knob");
        knobGo.transform.SetParent(hinge.transform, false);
        // The inactive object and the disabled component are separate flags, and each has to
        // survive by itself.
        knobGo.SetActive(false);
        var knob = knobGo.AddComponent<Knob>();
        knob.enabled = false;

        door.count = 7;
        door.speed = 0.1f;
        // 1L << 40 is 1,099,511,627,776, far beyond an int, so a narrowed value would show. The
        // label likewise tests quotes and non-ASCII text.
        door.big = 1L << 40;
        door.locked = true;
        door.label = "front \"door\" ドア";
        door.mood = Mood.Angry;
        door.offset = new Vector3(0.5f, -1, 2);
        door.turn = Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0.3f);
        door.tint = new Color(0.25f, 0.5f, 0.75f, 1);
        door.area = new Rect(1, 2, 30, 40);
        door.steps = [3, 1, 2];
        door.path = [new Vector2(1, 2), new Vector2(3, 4)];
        door.Secret = "hidden";
        door.runtime = 99;
        door.hinge = hinge;
        door.knob = knob;
        door.picture = picture;
        door.sound = sound;
        door.stats = new Stats { hp = 12, tags = ["oak", "red"] };
        door.onOpen.AddPersistentListener(new BoundListener { target = knob, method = nameof(Knob.Turn) });
        door.onOpen.AddPersistentListener(new BoundListener { target = knob, method = nameof(Knob.Say), argument = "hello", hasArgument = true });
        // Bound without a stored argument, unlike Say above, so the int has to come from the event
        // itself.
        door.onCount.AddPersistentListener(new BoundListener { target = knob, method = nameof(Knob.Set) });
        door.onOpen.AddListener(() => { }); // code-added: never saved
        return root;
    }
}
