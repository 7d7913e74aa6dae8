using Engine;
using Engine.Desktop;

// The desktop build: one world, the game's scenes, the window until it is closed.
var world = new World(platform: RuntimePlatform.Desktop);
Content.GameScenes.Register(world);
world.Boot(0);
// No multisampling: without a GPU it costs about a third of the frame rate, and 60 fps must hold there too.
// The game takes no command-line options; its settings live in its data.
using (var window = new DesktopWindow(multisample: false))
using (var host = new DesktopHost(world, window))
    host.Run();
return 0;
