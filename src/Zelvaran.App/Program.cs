/*
 * Runs the game host; its result becomes the process exit code.
 */
using Zelvaran.App;

// Unlike args, this array starts with the program's own name.
return GameHost.Run(Environment.GetCommandLineArgs());
