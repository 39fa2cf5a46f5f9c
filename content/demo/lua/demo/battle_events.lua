-- What happens in the battle, for the features that add to it without loading the battle itself: functions in
-- `opened` are called with the battle module once it has opened, its characters on their marks, and those in
-- `closing` when it is being left, before its scene goes. `heroTemplate` is the character template that stands on
-- the hero's side (the main screen's carousel chooses it).
return {
    opened = {},
    closing = {},
    heroTemplate = "hero",
}
