using Engine;
using Engine.Desktop;

// The desktop build: one world, the game's scenes, the window until it is closed.
var world = new World(platform: RuntimePlatform.Desktop);
Content.GameScenes.Register(world);
world.Boot(0);
// Multisampling is opt-in: without a GPU it costs about a third of the frame rate.
using (var window = new DesktopWindow(multisample: args.Contains("--msaa")))
using (var host = new DesktopHost(world, window))
    host.Run();
return 0;
