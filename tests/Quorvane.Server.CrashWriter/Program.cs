using Dapper;
using Microsoft.Extensions.Logging.Abstractions;
using Quorvane.Server.Storage;

// Usage: <database file>. Inserts rows 0, 1, 2, ... with many writes in flight and prints "ack <n>" on
// stdout once row n's write has completed, so the parent can kill it mid-batch and check that every
// acknowledged row survived.
if (args.Length != 1) return 2;
using var db = new SqliteDatabase(args[0], NullLogger.Instance);
db.Migrate([new Migration("crash-001-rows", "CREATE TABLE rows (n INTEGER PRIMARY KEY, filler TEXT NOT NULL)", "")]);
var output = Console.Out;
var gate = new SemaphoreSlim(64);
var filler = new string('x', 200);
for (var n = 0; ; n++)
{
    await gate.WaitAsync();
    var row = n;
    _ = Task.Run(async () =>
    {
        try
        {
            await db.WriteAsync(scope => scope.Connection.Execute(
                "INSERT INTO rows (n, filler) VALUES (@row, @filler)", new { row, filler }, scope.Transaction));
            lock (output)
            {
                output.WriteLine($"ack {row}");
                output.Flush();
            }
        }
        finally
        {
            gate.Release();
        }
    });
}
