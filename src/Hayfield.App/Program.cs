return Hayfield.App.HayfieldApp.Run(args, Console.Out, Console.Error);
