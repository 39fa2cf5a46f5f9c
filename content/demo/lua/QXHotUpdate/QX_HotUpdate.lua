-- The hot update of the demo game: the content shipped with the package is current, so there is nothing to
-- download; the update dialog says so and the host goes on to the resource initialisation.
local Log = host.Engine.EngineLog

local dialog = host.Game.DlgResourceUpdate.Instance
if dialog ~= nil then
    dialog:SetProcessInfo("检查更新")
    dialog:SetProcessValue(1.0)
end

Log.Log("QX_HotUpdate: nothing to update")
host.Game.GSManager.GetInstance():ChangeGameState(host.Game.GameGameInit())
