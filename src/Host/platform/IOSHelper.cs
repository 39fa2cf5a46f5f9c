// The iOS device bridge: this host has none, so the class stays empty.
public class IOSHelper
{
}
