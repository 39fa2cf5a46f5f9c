-- The game's configuration tables and their reader. A table is a list of rows keyed by id; a cell is read by
-- table name, row id and column name. Tables are the modules "config.<Name>" (the files of lua/config), loaded
-- when first read; the channel table is built in, as the boot reads it before any other module is there.
ConfigReader = {}

ConfigReader.tables = {
    -- Channels the game ships for; the desktop SDK stand-in reports channel 1.
    ChannelInfo = {
        [1] = { id = 1, name = "桌面版", short = "pc" },
        [2] = { id = 2, name = "官方安卓", short = "gf" },
    },
}

-- The table of that name, loaded from its module at the first read; nil when there is none.
function ConfigReader:getTable(tableName)
    local t = self.tables[tableName]
    if t == nil and type(tableName) == "string" then
        local ok, loaded = pcall(require, "config." .. tableName)
        if ok and type(loaded) == "table" then
            t = loaded
            self.tables[tableName] = t
        end
    end
    return t
end

local function rowOf(t, id)
    return t[tonumber(id) or id]
end

function ConfigReader:getDataByNameIdAndKey(tableName, id, key)
    local t = self:getTable(tableName)
    if t == nil then
        error("ConfigReader: no table " .. tostring(tableName))
    end
    local row = rowOf(t, id)
    if row == nil then return nil end
    return row[key]
end

-- Every row id of a table, as strings in ascending order (the developer tools list them).
function ConfigReader:getAllKeysByNameOnlyTest(tableName)
    local t = self:getTable(tableName)
    local keys = {}
    if t == nil then return keys end
    for id in pairs(t) do keys[#keys + 1] = tostring(id) end
    table.sort(keys, function(a, b)
        local x, y = tonumber(a), tonumber(b)
        if x ~= nil and y ~= nil then return x < y end
        return a < b
    end)
    return keys
end

-- One row for the developer tools: its columns' Lua types, then its values.
function ConfigReader:getConfigAndTypeByNameAndId(tableName, id)
    local t = self:getTable(tableName)
    local row = t ~= nil and rowOf(t, id) or nil
    local types, values = {}, {}
    if row == nil then return types, values end
    for column, value in pairs(row) do
        types[column] = type(value)
        values[column] = value
    end
    return types, values
end

-- Stores one value edited in the developer tools, as a number when the column holds numbers.
function ConfigReader:saveConfigByNameAndId(tableName, id, key, value)
    local t = self:getTable(tableName)
    local row = t ~= nil and rowOf(t, id) or nil
    if row == nil then
        error("ConfigReader: no row " .. tostring(id) .. " in " .. tostring(tableName))
    end
    if type(row[key]) == "number" then
        row[key] = tonumber(value) or row[key]
    else
        row[key] = value
    end
end

return ConfigReader
