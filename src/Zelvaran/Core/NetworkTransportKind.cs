namespace Zelvaran.Core;

/// <summary>The transport a network settings asset picks as the menu's default route.</summary>
public enum NetworkTransportKind
{
    Udp = 0,
    Steam = 1,
}
