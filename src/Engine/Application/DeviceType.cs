// The kind of device the game runs on; numbers as stored content and scripts know them.
namespace Engine;

public enum DeviceType
{
    Unknown = 0,
    Handheld = 1,
    Console = 2,
    Desktop = 3,
}
