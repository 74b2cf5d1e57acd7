using Trampoline.Server.Hosting;

namespace Trampoline.Server;

/// <summary>
/// <c>Trampoline.Server [--urls URL] [--GameServer:DataFolder DIR] ...</c> serves the game;
/// <c>Trampoline.Server admin COMMAND ...</c> changes the catalogue (see <see cref="AdminCommands"/>).
/// </summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "admin")
        {
            return await AdminCommands.RunAsync(args[1..], Console.Out, Console.Error).ConfigureAwait(false);
        }

        await GameServer.RunAsync(args).ConfigureAwait(false);
        return 0;
    }
}
