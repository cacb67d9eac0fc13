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

    private LevelRange Levels => Services.Get<LevelRange>();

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
            var nonSaving = Find(NonSavingCheckpointName);
            if (nonSaving is not null && touchedName != nonSaving.name && Levels.Contains(n))
            {
                PlayerPrefs.SetFloat(ProgressKeys.PlayerPosX(n), plyrLastCheckPos.X);
                if (n == 1)
                {
                    Log(plyrLastCheckPos.X.ToString(CultureInfo.InvariantCulture));
                    Log(plyrLastCheckPos.Y.ToString(CultureInfo.InvariantCulture));
                }
                PlayerPrefs.SetFloat(ProgressKeys.PlayerPosY(n), plyrLastCheckPos.Y);
            }
        }
        if (other.tag == LastCheckpointTag)
        {
            plyrLastCheckPos = OwnPosition();
            if (gmAccess is not null) gmAccess.finishedLevel = true;
            if (Levels.Contains(n))
            {
                PlayerPrefs.DeleteKey(ProgressKeys.PlayerPosX(n));
                PlayerPrefs.DeleteKey(ProgressKeys.PlayerPosY(n));
            }
        }
    }

    public void SwitchToSavedCheckPoint(int levelNo)
    {
        if (!Levels.Contains(levelNo)) return;
        var x = PlayerPrefs.GetFloat(ProgressKeys.PlayerPosX(levelNo), 0.0f);
        var y = PlayerPrefs.GetFloat(ProgressKeys.PlayerPosY(levelNo), 0.0f);
        transform.position = new Vector3(x, y, 0);
    }

    private Vector2 OwnPosition()
    {
        var p = transform.position;
        return new Vector2(p.X, p.Y);
    }
}
