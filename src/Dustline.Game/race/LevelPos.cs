using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.State;

namespace Dustline.Game.Race;

/// <summary>
/// For a scene whose vehicle is already there when it is built: on creation, puts the vehicle
/// back where it was saved in this scene (exactly, without a lift), or on the scene's default
/// spawn when nothing usable is saved, which it then saves.
/// </summary>
public sealed class LevelPos : Behaviour
{
    /// <summary>
    /// The world's extent. A saved pose outside it (or with a value that is not a number) counts
    /// as none; null checks the values only.
    /// </summary>
    public Bounds? WorldBounds;

    private int LevelInt;
    private RigidBody? player;

    protected override void OnCreate()
    {
        LevelInt = Engine.Scenes.ActiveIndex;
        player = Engine.Objects.FindWithTag(Tags.Player)?.GetComponent<RigidBody>();
        SpawnSavedPos();
    }

    public void SpawnSavedPos()
    {
        if (player is null || player.IsDestroyed) return;
        if (SavedPose.Exists(Prefs, LevelInt))
        {
            var saved = SavedPose.Read(Prefs, LevelInt);
            if (saved.IsUsable(WorldBounds))
            {
                player.Teleport(saved.Position, saved.Rotation);
                Log.Info("spawned");
                return;
            }
            Log.Warning($"LevelPos: the saved pose of scene {LevelInt} ({saved.Position}, {saved.EulerAngles}) is not a place in this world; using the default spawn.");
        }
        ResetSavedPosAndSpawn();
    }

    /// <summary>Puts the vehicle on the default spawn, at rest, and saves that pose.</summary>
    public void ResetSavedPosAndSpawn()
    {
        var spawn = Engine.Objects.FindWithTag(Tags.DefaultSpawn);
        if (spawn is null || player is null || player.IsDestroyed) return;
        PoseReset.PlaceAtRest(player, spawn.Transform);
        PosSaver();
        Log.Info("Full Reset");
    }

    /// <summary>Stores the vehicle's pose under this scene's six keys and saves.</summary>
    public void PosSaver()
    {
        if (player is null || player.IsDestroyed) return;
        SavedPose.Of(player).Write(Prefs, LevelInt);
        Log.Info("PosSaved");
    }
}
