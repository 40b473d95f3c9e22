// Desktop client entry point; filled in by the window work.
Console.WriteLine("Quorvane");
