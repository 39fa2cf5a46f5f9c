-- The demo's features on the main screen, each a module of its own with `init(screen)`, called in this order
-- once the main screen is up. A feature that fails to load or start is logged and the others still start.
return {
    "demo.skill_icon",
    "demo.title",
    "demo.welcome",
    "demo.skill_list",
    "demo.hero_carousel",
    "demo.news_pager",
    "demo.name_field",
    "demo.settings",
    "demo.skill_tip",
    "demo.debug_box",
    "demo.battle_hud",
    "demo.dev_tools",
    "demo.autotest",
    "demo.skills",
}
