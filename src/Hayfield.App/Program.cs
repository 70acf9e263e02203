// Whatever the terminal or a redirect does (a full disk, a closed pipe), printing never ends the game.
var stdout = new Hayfield.App.SafeTextWriter(Console.Out);
var stderr = new Hayfield.App.SafeTextWriter(Console.Error);
Console.SetOut(stdout);
Console.SetError(stderr);
return Hayfield.App.HayfieldApp.Run(args, stdout, stderr);
