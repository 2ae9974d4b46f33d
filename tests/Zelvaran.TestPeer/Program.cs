/*
 * Passes the command-line arguments to PeerHost.Run, whose result becomes the process exit code.
 */
using Zelvaran.TestPeer;

return PeerHost.Run(args);
