-- Items the player can hold, by id; kind 1 is a currency, 2 a timed card, 3 an item.
return {
    [1001] = { id = 1001, kind = 1, name = "金币" },
    [1002] = { id = 1002, kind = 1, name = "元宝" },
    [2001] = { id = 2001, kind = 2, name = "双倍经验卡(1小时)" },
    [3001] = { id = 3001, kind = 3, name = "回春丹" },
    [3002] = { id = 3002, kind = 3, name = "玄铁剑" },
}
