/*
 * Turns the command line into options and runs the game with them. A parse error or a
 * StartException from the run ends in one line on standard error and exit code 1; otherwise the
 * invocation's result is the exit code.
 */
using System.CommandLine;
using Quillmere.Player;

var package = new Option<string>("--package") { Description = "The packaged-data folder [default: \"package\" beside this program]" };
var data = new Option<string>("--data") { Description = "The persistent data folder [default: in the user's application data]" };
var offline = new Option<bool>("--offline") { Description = "Report no network, and make no request" };
var editor = new Option<bool>("--editor") { Description = "Report that the game runs inside an editor" };
var command = new RootCommand("Starts the game.") { package, data, offline, editor };
command.SetAction(line => Desktop.Run(new Options(line.GetValue(package), line.GetValue(data), line.GetValue(offline), line.GetValue(editor))));

try
{
    // The default handler is off so that a StartException thrown inside Desktop.Run reaches the
    // catch below instead of being printed by the library.
    var parsed = command.Parse(args);
    // Not a plain return: a thread that a module left running would keep the process alive without its window.
    Environment.Exit(parsed.Errors is [var first, ..]
        ? throw new StartException($"{first.Message} Try --help.")
        : parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false }));
}
catch (StartException refusal)
{
    Console.Error.WriteLine($"Quillmere: {refusal.Message.ReplaceLineEndings(" ")}");
    Environment.Exit(1);
}
