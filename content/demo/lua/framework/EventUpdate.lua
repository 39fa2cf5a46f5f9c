-- The hot-update framework's event pump: the host calls framework_update once per frame from the moment the
-- hot-update framework is registered; listeners added here run in the order they were added.
local EventUpdate = {}
local listeners = {}

function EventUpdate.AddListener(fn)
    listeners[#listeners + 1] = fn
end

function EventUpdate.RemoveListener(fn)
    for i = #listeners, 1, -1 do
        if listeners[i] == fn then table.remove(listeners, i) end
    end
end

framework_frames = 0

function framework_update()
    framework_frames = framework_frames + 1
    for i = 1, #listeners do listeners[i]() end
end

package.loaded["framework.EventUpdate"] = EventUpdate
return EventUpdate
