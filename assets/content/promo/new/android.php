pic;NEW GAME!;Bouncy Bridge;/promo/img/bouncybridge.png;com.zellhb.bouncybridge
vid;TRY IT!;Tilt Tower;/promo/vid/tilttower.mp4;com.zellhb.tilttower
pic;HOT!;Snail Sprint;/promo/img/snailsprint.png;com.zellhb.snailsprint
pic;PLAY AGAIN;Wobble Walk;/promo/img/wobblewalk.png;com.zellhb.wobblewalk
