-- What happens in the battle, for the features that add to it without loading the battle itself: functions in
-- `opened` are called with the battle module once it has opened, its characters on their marks.
return {
    opened = {},
}
