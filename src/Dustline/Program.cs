using Dustline.Content.Scenes;
using Dustline.Engine;

var engine = new GameEngine(scenes: SceneCatalog.Create());
engine.Log.AddConsoleSink();
engine.Start(0);
engine.RunFrames(10);
return 0;
