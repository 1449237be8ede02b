using Korrins.Desktop.Hosting;
using Korrins.Desktop.UiDemo;

// The desktop window with the UI sample window instead of the game; takes the desktop program's options.
return DesktopApp.Run(args, UiDemoScene.Build);
