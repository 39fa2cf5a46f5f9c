// A stored take: a timeline of tracks that a take player plays on a character.
public partial class AMTake
{
}
