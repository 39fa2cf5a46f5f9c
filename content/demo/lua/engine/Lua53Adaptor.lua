-- Names that scripts written for older Lua expect, mapped onto Lua 5.3.
unpack = unpack or table.unpack
loadstring = loadstring or load

if math.pow == nil then
    math.pow = function(x, y) return x ^ y end
end

return true
