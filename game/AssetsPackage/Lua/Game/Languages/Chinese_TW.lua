KeyValues = {
    title = 'Orvane 演示',
    clicked = '已點擊 {0} 次',
}
return KeyValues
