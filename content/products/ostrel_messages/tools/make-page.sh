#!/usr/bin/env bash
# Draws the message book's printed page into ../pages/messages.png with ImageMagick.
# The grain and the busy borders give the tracker texture all over the sheet.
set -euo pipefail
cd "$(dirname "$0")"
out=../pages/messages.png
font=../../../fonts/DejaVuSans-Bold.ttf
/usr/bin/convert -size 827x1169 gradient:'#D6E8F5'-'#F6ECD6' \
  \( -size 276x390 -seed 12 xc:gray50 -attenuate 1.2 +noise Gaussian -colorspace Gray -resize 827x1169! \) \
  -compose SoftLight -composite \
  -fill none -stroke '#2D2828' -strokewidth 5 -draw 'rectangle 24,24 803,1145' \
  -strokewidth 1.5 -draw 'rectangle 36,36 791,1133' \
  -fill '#FAF6EE' -stroke '#2D2828' -strokewidth 2 -draw 'rectangle 60,60 767,190' \
  -stroke none -fill '#B03A2E' -font "$font" -pointsize 34 -gravity north -annotate +0+78 'OSTREL TOWER' \
  -fill '#2D2828' -pointsize 52 -annotate +0+122 'Leave a Message' \
  -gravity northwest \
  -fill '#F5C431' -stroke '#2D2828' -strokewidth 4 \
  -draw 'roundrectangle 80,250 380,450 30,30' -draw 'polygon 150,450 190,450 140,500' \
  -fill '#7FB8E0' -draw 'roundrectangle 450,420 750,620 30,30' -draw 'polygon 660,620 700,620 720,670' \
  -fill '#E76F51' -draw 'roundrectangle 80,600 380,800 30,30' -draw 'polygon 150,800 190,800 140,850' \
  -stroke none -fill '#2D2828' -pointsize 120 \
  -annotate +195+268 '1' -annotate +565+438 '2' -annotate +195+618 '3' \
  -fill '#2D2828' -draw 'roundrectangle 300,290 340,360 20,20' -draw 'rectangle 317,360 323,385' -draw 'rectangle 300,385 340,391' \
  -draw 'roundrectangle 670,460 710,530 20,20' -draw 'rectangle 687,530 693,555' -draw 'rectangle 670,555 710,561' \
  -draw 'roundrectangle 300,640 340,710 20,20' -draw 'rectangle 317,710 323,735' -draw 'rectangle 300,735 340,741' \
  -fill '#3E7CB1' -stroke '#2D2828' -strokewidth 4 -draw 'ellipse 600,880 110,95 0,360' \
  -fill '#FAF6EE' -draw 'ellipse 600,905 62,55 0,360' \
  -fill '#FFFFFF' -draw 'circle 565,840 585,840' -draw 'circle 635,840 655,840' \
  -fill '#2D2828' -draw 'circle 570,842 578,842' -draw 'circle 630,842 638,842' \
  -fill '#F5C431' -draw 'polygon 585,865 615,865 600,895' \
  -fill '#3E7CB1' -draw 'polygon 490,860 430,930 500,920' -draw 'polygon 710,860 770,930 700,920' \
  -fill '#F5C431' -draw 'polygon 560,975 550,1010 580,1000' -draw 'polygon 640,975 650,1010 620,1000' \
  -fill none -stroke '#B03A2E' -strokewidth 5 \
  -draw 'ellipse 240,1000 130,90 200,340' -draw 'ellipse 240,1000 90,60 200,340' -draw 'ellipse 240,1000 50,30 200,340' \
  -stroke none -fill '#2D2828' -pointsize 28 -gravity south -annotate +0+60 'record, listen, send - with Pinnacle' \
  -strip "$out"
echo "wrote $(realpath "$out")"
