using System.Globalization;
using System.Numerics;
using Pellamor.Engine;
using Pellamor.Engine.StateMachines;

namespace Pellamor.Game.Level;

/// <summary>
/// The player's reaction to checkpoints: hands the respawn height to the state machine, saves the position of
/// the level (not at the checkpoint named "CheckPoint"), finishes the level at the last checkpoint, and moves
/// the player back to the saved position on request.
/// </summary>
public sealed class PlayerControl : Component
{
    public const string CheckpointTag = "CP";
    public const string LastCheckpointTag = "LastCheckpoint";
    public const string NonSavingCheckpointName = "CheckPoint";
    public const string RespawnHeightVariable = "adjHeight";

    private Vector2 plyrLastCheckPos;
    public GameManager? gmAccess;
    public StateMachine? spFSM;
    private float cpiPosition;
    // Kept from checkpoint to checkpoint (the store copies what it is given), so a save allocates nothing here.
    private readonly KeyValuePair<string, float>[] savedPosition = new KeyValuePair<string, float>[3];
    private readonly string[] positionKeys = new string[3];

    private LevelRange Levels => Services.Get<LevelRange>();

    /// <summary>The mechanics far from the player sleep, so a level's size costs its steps nothing.</summary>
    public override void Awake() => World.focus = transform;

    // The level's start marker, found with the level rather than over the whole tree at each checkpoint's touch.
    private GameObject? nonSaving;

    public override void Start() => nonSaving = Find(NonSavingCheckpointName);

    public override void OnTriggerEnter2D(Collider2D other)
    {
        var n = gmAccess?.levelNo ?? 0;
        if (other.tag == CheckpointTag)
        {
            Audio.Play(Sound.SoundCues.Checkpoint);
            var touchedName = other.name;
            plyrLastCheckPos = OwnPosition();
            cpiPosition = other.transform.position.Y + 1.0f;
            spFSM?.SetFloat(RespawnHeightVariable, cpiPosition);
            if (nonSaving is not null && touchedName != nonSaving.name && Levels.Contains(n))
            {
                if (n == 1)
                {
                    Log(plyrLastCheckPos.X.ToString(CultureInfo.InvariantCulture));
                    Log(plyrLastCheckPos.Y.ToString(CultureInfo.InvariantCulture));
                }
                // One transaction: a crash between the keys would leave half a position to return to.
                savedPosition[0] = new(ProgressKeys.PlayerPosX(n), plyrLastCheckPos.X);
                savedPosition[1] = new(ProgressKeys.PlayerPosY(n), plyrLastCheckPos.Y);
                savedPosition[2] = new(ProgressKeys.PlayerPosT(n), timer.t);
                PlayerPrefs.SetFloats(savedPosition);
            }
        }
        if (other.tag == LastCheckpointTag)
        {
            plyrLastCheckPos = OwnPosition();
            if (gmAccess is not null) gmAccess.finishedLevel = true;
            if (Levels.Contains(n))
            {
                positionKeys[0] = ProgressKeys.PlayerPosX(n);
                positionKeys[1] = ProgressKeys.PlayerPosY(n);
                positionKeys[2] = ProgressKeys.PlayerPosT(n);
                PlayerPrefs.DeleteKeys(positionKeys);
            }
        }
    }

    /// <summary>
    /// Moves the player to the saved position, and the clock on to the time it was saved at, so the run's time is
    /// still that of a whole run. A position saved without its time (by an older build) resumes with the clock at
    /// 0, and the level manager records no best time for that run.
    /// </summary>
    public void SwitchToSavedCheckPoint(int levelNo)
    {
        if (!Levels.Contains(levelNo)) return;
        var saved = HasSavedPosition(PlayerPrefs, levelNo);
        var x = saved ? PlayerPrefs.GetFloat(ProgressKeys.PlayerPosX(levelNo), 0.0f) : 0.0f;
        var y = saved ? PlayerPrefs.GetFloat(ProgressKeys.PlayerPosY(levelNo), 0.0f) : 0.0f;
        transform.position = new Vector3(x, y, 0);
        var savedAt = saved && PlayerPrefs.HasKey(ProgressKeys.PlayerPosT(levelNo)) ? PlayerPrefs.GetFloat(ProgressKeys.PlayerPosT(levelNo), float.NaN) : float.NaN;
        if (float.IsFinite(savedAt) && savedAt >= 0)
        {
            // Never back: time spent since, in this visit, was spent in this run.
            timer.t = Math.Max(timer.t, savedAt);
            return;
        }
        timer.t = 0;
        if (gmAccess is not null) gmAccess.resumedWithoutTime = true;
    }

    /// <summary>Whether level n has a whole saved position: a store holding one key of it without the other holds none.</summary>
    public static bool HasSavedPosition(IProgressStore store, int n) =>
        store.HasKey(ProgressKeys.PlayerPosX(n)) && store.HasKey(ProgressKeys.PlayerPosY(n));

    private Vector2 OwnPosition()
    {
        var p = transform.position;
        return new Vector2(p.X, p.Y);
    }
}
