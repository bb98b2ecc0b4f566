/*
 * Hands the first argument's command the arguments after it; an unknown or missing command goes to
 * play with the arguments whole.
 */
using AppCore.App;

if (Tiering.RunInProfiledProcess(args) is { } profiledExit) return profiledExit;

var command = args.Length > 0 ? args[0] : "";
return command switch
{
    "simulate" => SimulateCommand.Run(args[1..]),
    "replay" => ReplayCommand.Run(args[1..]),
    "odds" => OddsCommand.Run(args[1..]),
    "paint-icons" => IconCommand.Run(args[1..], Console.Out, Console.Error),
    _ => PlayCommand.Run(args),
};
