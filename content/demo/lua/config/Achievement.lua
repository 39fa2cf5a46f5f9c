-- Achievements: what the player is rewarded for, by id.
return {
    [101] = { id = 101, typeName = "初出茅庐", desc = "完成第一场战斗", reward = 100 },
    [201] = { id = 201, typeName = "技能大师", desc = "释放技能100次", reward = 500 },
    [301] = { id = 301, typeName = "百战百胜", desc = "赢得100场战斗", reward = 1000 },
}
