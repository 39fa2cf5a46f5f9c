// The engine's action without arguments, the type scripts name for widget callbacks.
namespace Engine;

public delegate void UIAction();
