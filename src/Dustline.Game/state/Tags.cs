/*
 * Gathers the lookup strings in two sets, tags and object names, which are not interchangeable.
 * Each value has to match the text set on the scene objects; several differ from their constant's
 * name, so go by the string.
 */
namespace Dustline.Game.State;

/// <summary>The tags by which components find each other.</summary>
public static class Tags
{
    /// <summary>
    /// The score check, the race-time reader and the air-control switch all find the vehicle by
    /// this tag and then ask that same object for their component.
    /// </summary>
    public const string Player = "Player";
    /// <summary>
    /// AirTilt looks this up on every physics step to reach AirtiltToggle; without a match it logs
    /// an error and applies no torque.
    /// </summary>
    public const string MainMenu = "MainMen";
    public const string SceneManager = "SceneMan";
    public const string MainCamRig = "MainCamRig";
    public const string DefaultSpawn = "DefaultSpawn";
    public const string Checkpoint = "CHECKPOINT";
    public const string FinishLine = "FINISHLINE";
    public const string FuelPickup = "FUELPICKUP";
    public const string BoostPickup = "BoostPickup";
    public const string Wall = "Wall";
    public const string WallKickTarget = "WallKickTarget";
    public const string HoodCam = "HoodCam";
    public const string AltCam = "PAltCam";
    public const string North = "North";
}

/// <summary>The object names by which components find each other.</summary>
public static class ObjectNames
{
    public const string Menu = "Menu2point0";
    public const string LevelData = "LevelData";
    public const string CarController = "CarController";
    public const string Driver = "Driver";
    public const string LightsProj = "LightsProj";
    public const string DelayManager = "DelayManager";

    public const string TimeTrialHud = "TTHud";
    public const string BronzeText = "Bronzetext";
    public const string SilverText = "Silvertext";
    public const string GoldText = "Goldtext";
    public const string TimeTrialTimer = "TTtimer";
    public const string DigiSpeedo = "DigiSpeedo";
    public const string FuelHud = "FuelHud";
    public const string ScoreGui = "ScoreGUI";
    public const string FuelTimer = "FuelTimer";
    /// <summary>
    /// The spaces and digits belong to the name.
    /// </summary>
    public const string CarHud = "CarHUD 1 1";

    /// <summary>
    /// The gold, silver and bronze names here differ from GoldText, SilverText and BronzeText above
    /// only in the case of the first letter, so normalising the case would merge two separate sets.
    /// </summary>
    public const string TrackGoldText = "goldtext";
    public const string TrackSilverText = "silvertext";
    public const string TrackBronzeText = "bronzetext";
    public const string TrackBestText = "besttext";

    public const string TimeTrialEndPanel = "TTendpanel";
    public const string FuelRunEndPanel = "FRendpanel";
    public const string DesertHubMenu = "DesertHubMenu";
    public const string PauseMenu = "PauseMenu";
}
