-- The game's configuration tables and their reader. A table is a list of rows keyed by id; a cell is read by
-- table name, row id and column name.
ConfigReader = {}

ConfigReader.tables = {
    -- Channels the game ships for; the desktop SDK stand-in reports channel 1.
    ChannelInfo = {
        [1] = { id = 1, name = "桌面版", short = "pc" },
        [2] = { id = 2, name = "官方安卓", short = "gf" },
    },
}

function ConfigReader:getDataByNameIdAndKey(tableName, id, key)
    local t = self.tables[tableName]
    if t == nil then
        error("ConfigReader: no table " .. tostring(tableName))
    end
    local row = t[tonumber(id) or id]
    if row == nil then return nil end
    return row[key]
end

return ConfigReader
