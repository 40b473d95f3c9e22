// Standalone game service entry point; filled in by the hosting work.
Console.WriteLine("Quorvane game service");
